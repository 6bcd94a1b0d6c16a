namespace Sortie.Engine.Hosting;

/// <summary>What a host handed the World before a frame.</summary>
public enum ReplayInputKind
{
    PointerDown = 0,
    PointerUp = 1,
    Key = 2,
    Resize = 3,
}
