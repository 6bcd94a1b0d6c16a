namespace Sortie.Engine.Effects;

/// <summary>Draws a named mesh at the object's transform with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Name of the mesh, resolved by the desktop renderer; null draws nothing.</summary>
    public string? Mesh { get; set; }

    protected internal override bool CanBeRenewed => true;

    protected internal override void OnRenewed()
    {
        base.OnRenewed();
        Mesh = null;
    }
}
