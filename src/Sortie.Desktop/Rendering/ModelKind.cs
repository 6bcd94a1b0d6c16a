namespace Sortie.Desktop.Rendering;

/// <summary>How a model is animated from what the World holds.</summary>
internal enum ModelKind
{
    /// <summary>Drawn as it is placed.</summary>
    Still = 0,

    /// <summary>A soldier: posed from its animator's parameters.</summary>
    Figure = 1,

    /// <summary>An enemy blob: a slow squash, faster while it walks.</summary>
    Blob = 2,
}
