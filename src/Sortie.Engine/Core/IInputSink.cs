using System.Numerics;

namespace Sortie.Engine.Core;

/// <summary>Told of every input a host queues and of every frame's edges: how a replay is recorded.</summary>
internal interface IInputSink
{
    void PointerQueued(bool down, Vector2 position);

    void KeyQueued(Key key, bool shift);

    void FrameBeginning(double realDelta);

    void FrameEnded();
}
