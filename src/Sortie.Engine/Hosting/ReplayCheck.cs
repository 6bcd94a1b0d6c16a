namespace Sortie.Engine.Hosting;

/// <summary>The game-state hash at the end of a frame (frames count from 1).</summary>
public readonly record struct ReplayCheck(long Frame, ulong Hash);
