using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>What a ranged enemy fires at the wall.</summary>
public sealed class Bullet : Component
{
    public Rigidbody _rigidbody = null!;
    public MeshRenderer? meshRenderer;
    public int damage;
    public Enemy? ownerEnemy;
}
