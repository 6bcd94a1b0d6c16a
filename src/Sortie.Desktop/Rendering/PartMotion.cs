namespace Sortie.Desktop.Rendering;

/// <summary>Which pose a part follows.</summary>
internal enum PartMotion
{
    /// <summary>Stays as built.</summary>
    None = 0,

    /// <summary>Moves with the whole figure (bob, tuck, hop, squash).</summary>
    Body = 1,

    /// <summary>Moves with the figure and is raised when it cheers.</summary>
    Hand = 2,
}
