using System.Numerics;

namespace Quarn;

/// <summary>Where the wall stands, how wide it is, and the world z of the battlefield start line.</summary>
public sealed record MechanicsDefinition(Vector3 WallPosition, float WallWidth, float BattleFieldStartZ);
