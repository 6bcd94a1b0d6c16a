using System.Numerics;

namespace Sortie.Engine.Core;

/// <summary>
/// Triangle geometry as data: vertex positions in the mesh's own coordinates and a flat list of
/// vertex indices, three to a triangle. The desktop draws its own meshes by name; this is for code
/// that reasons about a surface (random points, areas).
/// </summary>
public sealed class Mesh
{
    /// <summary>Makes a mesh; every index must name one of the vertices.</summary>
    /// <exception cref="ArgumentException">An index lies outside the vertices.</exception>
    public Mesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {i} is {triangles[i]}, but the mesh has {vertices.Length} vertices.", nameof(triangles));
            }
        }

        Vertices = vertices;
        Triangles = triangles;
    }

    /// <summary>Vertex positions, in the mesh's own coordinates.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Vertex indices, three to a triangle; a trailing one or two are ignored.</summary>
    public int[] Triangles { get; }
}
