namespace Sortie.Engine.Hosting;

/// <summary>
/// One recorded frame: its real delta, how far the wall clock moved before it (ticks, or -1 when by the
/// delta itself), real time that passed without a frame, and its inputs (a range of <see cref="Replay.Inputs"/>).
/// </summary>
public readonly record struct ReplayFrame(double Delta, long WallTicks, double RealOnly, int FirstInput, int InputCount);
