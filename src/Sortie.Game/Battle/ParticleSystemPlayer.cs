using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Quarn;

/// <summary>
/// Drives a one-shot particle effect (explosions, bullet hits): it can be tinted, and when the system
/// stops it runs the stored callback and removes its own object, so an effect cleans up after one play.
/// </summary>
public sealed class ParticleSystemPlayer : Component
{
    public ParticleEmitter? _particleSystem;

    /// <summary>The upper bound of the system's start lifetime, read when first run.</summary>
    public float lifeTime;

    /// <summary>What to run when the system stops, or none.</summary>
    public Action? callback;

    private ParticleEmitter? _hooked;
    private Action? _onStopped;

    // This effect's own tinted material, made at the first tint and set again from the shared one at each later tint.
    private Material? _tinted;

    /// <summary>Tints the particles (and their material) and, where the system collides, gives it a plane.</summary>
    public void SetProperties(Color color, Transform? collisionTransform = null)
    {
        var system = _particleSystem;
        if (system is null)
        {
            return;
        }

        system.StartColor = color;
        if (system.Material is { } material)
        {
            // Templates may share one material between many effects; only this one is tinted.
            if (_tinted is null)
            {
                _tinted = material.Clone();
            }
            else if (!ReferenceEquals(material, _tinted))
            {
                _tinted.Name = material.Name;
                _tinted.Texture = material.Texture;
                _tinted.Emission = material.Emission;
            }

            _tinted.Color = color;
            system.Material = _tinted;
        }

        if (collisionTransform is not null && system.CollisionEnabled)
        {
            system.CollisionPlane = collisionTransform;
        }
    }

    /// <summary>Remembers what to run at the end and starts the system.</summary>
    public void Play(Action? callback = null)
    {
        if (_particleSystem is null)
        {
            return;
        }

        this.callback = callback;
        _particleSystem.Play();
    }

    protected override bool CanBeRenewed => true;

    protected override void OnRenewed()
    {
        callback = null;
        lifeTime = 0f;
        _hooked = null;
    }

    // Made now rather than at its first start, which would then allocate.
    protected override void OnReserved() => _onStopped ??= OnParticleSystemStopped;

    protected override void Start()
    {
        if (_particleSystem is null)
        {
            return;
        }

        // The object is ours to remove once the system has stopped.
        _particleSystem.StopAction = ParticleStopAction.Callback;
        _onStopped ??= OnParticleSystemStopped;
        _particleSystem.Stopped += _onStopped;
        _hooked = _particleSystem;
        lifeTime = _particleSystem.StartLifetime.Max;
    }

    protected override void OnDestroy()
    {
        if (_hooked is not null)
        {
            _hooked.Stopped -= _onStopped;
            _hooked = null;
        }
    }

    private void OnParticleSystemStopped()
    {
        var action = callback;
        callback = null;
        try
        {
            if (action is not null)
            {
                World.Guard(action, "a particle effect's end callback");
            }
        }
        finally
        {
            World.Destroy(SceneObject);
        }
    }
}
