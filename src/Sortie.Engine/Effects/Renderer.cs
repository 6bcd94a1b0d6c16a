using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// What the desktop host draws for an object: the materials of its surfaces, and whether it is shown.
/// The engine never draws; it keeps these values for the host to read.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = [];

    // The one-material array, kept for a renderer made again from a recycled object so that its first material costs nothing.
    private Material[]? _single;

    /// <summary>
    /// The first material, or null when there is none. Setting it replaces the first entry of
    /// <see cref="Materials"/>; setting null removes them all.
    /// </summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials = [];
            }
            else if (_materials.Length == 0)
            {
                _single ??= new Material[1];
                _single[0] = value;
                _materials = _single;
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>
    /// One material per sub-mesh, in order. The array given is copied; the one returned is the renderer's own
    /// and is read by the host every frame, so replace it through this setter rather than writing into it.
    /// </summary>
    public Material[] Materials
    {
        get => _materials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (var i = 0; i < value.Length; i++)
            {
                if (value[i] is null)
                {
                    throw new ArgumentException($"Material {i} of the renderer on '{SceneObjectOrNull?.Name}' is null.", nameof(value));
                }
            }

            _materials = (Material[])value.Clone();
        }
    }

    /// <summary>Whether the host draws it: enabled, on an active object.</summary>
    public bool Visible => IsActiveAndEnabled;

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    // A spare made ahead has the one-material array ready, or it would make it the frame its first material is set.
    protected internal override void OnReserved() => _single ??= new Material[1];

    protected internal override void OnRenewed()
    {
        _materials = [];
        CastShadows = true;
        ReceiveShadows = true;
    }
}
