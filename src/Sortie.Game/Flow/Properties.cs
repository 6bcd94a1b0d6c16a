using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Quarn;

/// <summary>
/// The tuning record, loaded once as the resource "Properties". The initial values are those of a
/// freshly made record; the shipped values come from the content file.
/// </summary>
public sealed class Properties
{
    public float dealGenerateDuration = 10f;
    public int maxDealAmount = 10;
    public Template? trayPositionIndicator;
    public int startSoldierCount = 5;
    public int dealSoldierCount = 5;
    public int wallHealth = 100;
    public float enemyCheckFrontDistance = 5f;
    public Material? enemyNeutralMaterial;
    public float runToStartPositionSpeed = 5f;
    public Vector2 soldierWanderX;
    public Vector2 soldierWanderZ;
    public Template? soldierPrefab;
    public Material[] soldierMaterials = [];
    public float soldierShootMoveDuration = 2f;
    public float soldierJumpToNewTrayDuration = 0.35f;
    public float gridTileOffset;
    public Vector2 gridTileSize;
    public Vector2Int gridSize;
    public int groundLayerMask;
    public int trayLayerMask;
    public Template? fx_SoldierExplosion;
    public Template? fx_EnemyExplosion;
    public Template? fx_BulletHit;
    public bool useLivesSystem;
    public int refillCost;
    public int constantReward;
    public int startingCoin;
}
