using Sortie.Engine.Core;

namespace Sortie.Engine.Hosting;

/// <summary>One input queued before a frame: a pointer press or release at (X, Y), a key, or a new screen size (X by Y).</summary>
public readonly record struct ReplayInput(ReplayInputKind Kind, float X, float Y, Key Key = Key.None, bool Shift = false);
