namespace Sortie.Engine.Hosting;

/// <summary>The first check of a replay whose game state came out otherwise than recorded.</summary>
public readonly record struct ReplayMismatch(long Frame, ulong Recorded, ulong Replayed, long LastMatchedFrame);
