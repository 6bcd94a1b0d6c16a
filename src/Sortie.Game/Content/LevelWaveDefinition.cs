namespace Quarn;

/// <summary>One entry of a level's wave schedule: seconds after the previous turn, and the wave template's name.</summary>
public sealed record LevelWaveDefinition(float Time, string WavePrefab);
