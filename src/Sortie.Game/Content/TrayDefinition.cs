using System.Numerics;

namespace Quarn;

/// <summary>A tray's world position, its places (local positions, bottom first) and the mesh of its body.</summary>
public sealed record TrayDefinition(Vector3 Position, IReadOnlyList<Vector3> Places, string Mesh);
