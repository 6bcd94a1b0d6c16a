namespace Quarn;

/// <summary>One headless play to make: a sub-level, the seed of its random numbers, and the bot's skill (none: nobody taps).</summary>
public sealed record SimulationJob(string Level, int Seed, float? Skill);
