using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// A mesh being put together on the CPU from simple solids, each vertex with a normal and a shade (a grey
/// or colour the instance colour multiplies). Triangles are wound so that their right-hand normal points
/// out of the solid; <see cref="Upload"/> hands the result to the GPU once.
/// </summary>
internal sealed class MeshData
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector4> _shades = [];
    private readonly List<ushort> _indices = [];

    private const int ArrayBuffer = 0x8892;

    // raylib's buffers of an uploaded mesh: positions, texture coordinates, normals, colours.
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColourBuffer = 3;

    private static readonly unsafe delegate* unmanaged<int, uint, void> BindBuffer = (delegate* unmanaged<int, uint, void>)GlEntry("glBindBuffer");
    private static readonly unsafe delegate* unmanaged<int, nint, nint, void*, void> GetBufferSubData = (delegate* unmanaged<int, nint, nint, void*, void>)GlEntry("glGetBufferSubData");

    /// <summary>The shade new vertices get: white keeps the instance colour as it is.</summary>
    public Vector4 Shade { get; set; } = Vector4.One;

    public int VertexCount => _positions.Count;

    public static Vector4 Grey(float value) => new(value, value, value, 1f);

    public static Vector4 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    public int Vertex(Vector3 position, Vector3 normal)
    {
        if (_positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices; split it into parts.");
        }

        _positions.Add(position);
        _normals.Add(normal);
        _shades.Add(Shade);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it if needed so that its face points along the vertices' normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Moves (and turns) every vertex added since <paramref name="firstVertex"/>.</summary>
    public void TransformFrom(int firstVertex, Matrix4x4 transform)
    {
        for (var i = firstVertex; i < _positions.Count; i++)
        {
            _positions[i] = Vector3.Transform(_positions[i], transform);
            _normals[i] = Vector3.Normalize(Vector3.TransformNormal(_normals[i], NormalMatrix(transform)));
        }
    }

    /// <summary>
    /// Adds a copy of <paramref name="source"/> placed by <paramref name="transform"/>, its shades multiplied by
    /// <paramref name="shade"/>.
    /// </summary>
    public void Append(MeshData source, Matrix4x4 transform, Vector4 shade)
    {
        var first = VertexCount;
        var normals = NormalMatrix(transform);
        for (var i = 0; i < source._positions.Count; i++)
        {
            Shade = source._shades[i] * shade;
            Vertex(Vector3.Transform(source._positions[i], transform), Vector3.Normalize(Vector3.TransformNormal(source._normals[i], normals)));
        }

        for (var i = 0; i < source._indices.Count; i++)
        {
            _indices.Add((ushort)(first + source._indices[i]));
        }
    }

    public int IndexCount => _indices.Count;

    /// <summary>The corners of triangle <paramref name="triangle"/>, in their winding order.</summary>
    public (Vector3 A, Vector3 B, Vector3 C) Corners(int triangle) =>
        (_positions[_indices[3 * triangle]], _positions[_indices[(3 * triangle) + 1]], _positions[_indices[(3 * triangle) + 2]]);

    /// <summary>
    /// Drops the triangles of each solid that lie wholly inside another of <paramref name="solids"/> (each the
    /// closed, convex run of triangles between two index counts), deeper than <paramref name="margin"/>: from
    /// outside, the other solid always covers them, so only the work of drawing them goes.
    /// </summary>
    public void RemoveHidden(IReadOnlyList<(int First, int End)> solids, float margin)
    {
        var hidden = new bool[_indices.Count / 3];
        // Per vertex, the solid it was last tested against (plus one) and whether it lay inside it.
        var testedFor = new int[_positions.Count];
        var inside = new bool[_positions.Count];
        var solid = new Solid([], Vector3.Zero, Vector3.Zero, margin);
        var any = false;
        for (var o = 0; o < solids.Count; o++)
        {
            solid = Planes(solids[o], solid.Planes, margin);
            for (var s = 0; s < solids.Count; s++)
            {
                if (s == o || !Overlaps(solids[s], solid))
                {
                    continue;
                }

                for (var i = solids[s].First; i < solids[s].End; i += 3)
                {
                    if (!hidden[i / 3] && Inside(_indices[i], o, solid, testedFor, inside)
                        && Inside(_indices[i + 1], o, solid, testedFor, inside)
                        && Inside(_indices[i + 2], o, solid, testedFor, inside))
                    {
                        hidden[i / 3] = true;
                        any = true;
                    }
                }
            }
        }

        if (!any)
        {
            return;
        }

        var kept = 0;
        for (var t = 0; t < hidden.Length; t++)
        {
            if (!hidden[t])
            {
                _indices[kept++] = _indices[3 * t];
                _indices[kept++] = _indices[(3 * t) + 1];
                _indices[kept++] = _indices[(3 * t) + 2];
            }
        }

        _indices.RemoveRange(kept, _indices.Count - kept);
    }

    /// <summary>The outward face planes of a convex run of triangles, and the box round its corners.</summary>
    private Solid Planes((int First, int End) run, List<(Vector3 Normal, float Offset)> planes, float margin)
    {
        planes.Clear();
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (var i = run.First; i < run.End; i += 3)
        {
            var a = _positions[_indices[i]];
            var b = _positions[_indices[i + 1]];
            var c = _positions[_indices[i + 2]];
            low = Vector3.Min(low, Vector3.Min(a, Vector3.Min(b, c)));
            high = Vector3.Max(high, Vector3.Max(a, Vector3.Max(b, c)));
            var face = Vector3.Cross(b - a, c - a);
            var length = face.Length();
            if (length < 1e-12f)
            {
                continue;
            }

            // Outward as the vertices' normals point, whatever the winding a placement left.
            var outward = _normals[_indices[i]] + _normals[_indices[i + 1]] + _normals[_indices[i + 2]];
            var normal = face / (Vector3.Dot(face, outward) < 0f ? -length : length);
            planes.Add((normal, Vector3.Dot(normal, a)));
        }

        return new Solid(planes, low, high, margin);
    }

    /// <summary>Whether the box round a run of triangles meets that of <paramref name="solid"/>: else none of them can be inside it.</summary>
    private bool Overlaps((int First, int End) run, Solid solid)
    {
        for (var i = run.First; i < run.End; i++)
        {
            var p = _positions[_indices[i]];
            if (p == Vector3.Clamp(p, solid.Low, solid.High))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a vertex lies behind every face plane of <paramref name="solid"/> (number <paramref name="number"/>) by more than its margin.</summary>
    private bool Inside(int vertex, int number, Solid solid, int[] testedFor, bool[] inside)
    {
        if (testedFor[vertex] == number + 1)
        {
            return inside[vertex];
        }

        testedFor[vertex] = number + 1;
        var point = _positions[vertex];
        var result = point == Vector3.Clamp(point, solid.Low, solid.High);
        var planes = solid.Planes;
        for (var i = 0; result && i < planes.Count; i++)
        {
            result = Vector3.Dot(planes[i].Normal, point) - planes[i].Offset <= -solid.Margin;
        }

        inside[vertex] = result;
        return result;
    }

    /// <summary>A convex solid as its face planes and bounding box, for the buried-triangle test.</summary>
    private readonly record struct Solid(List<(Vector3 Normal, float Offset)> Planes, Vector3 Low, Vector3 High, float Margin);

    /// <summary>
    /// Makes vertices that are the same in every way (the poles and seams of a sphere, the edges of a box's
    /// faces) one, for a mesh drawn many times: the triangles stay exactly as they were, with fewer vertices to
    /// transform.
    /// </summary>
    public void Weld()
    {
        var first = new Dictionary<(Vector3, Vector3, Vector4), int>(_positions.Count);
        var remap = new int[_positions.Count];
        var used = new bool[_positions.Count];
        foreach (var index in _indices)
        {
            used[index] = true;
        }

        var positions = new List<Vector3>(_positions.Count);
        var normals = new List<Vector3>(_positions.Count);
        var shades = new List<Vector4>(_positions.Count);
        for (var i = 0; i < _positions.Count; i++)
        {
            if (!used[i])
            {
                // Left by a triangle taken away as hidden.
                continue;
            }

            var key = (_positions[i], _normals[i], _shades[i]);
            if (!first.TryGetValue(key, out var at))
            {
                at = positions.Count;
                first.Add(key, at);
                positions.Add(_positions[i]);
                normals.Add(_normals[i]);
                shades.Add(_shades[i]);
            }

            remap[i] = at;
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            _indices[i] = (ushort)remap[_indices[i]];
        }

        _positions.Clear();
        _positions.AddRange(positions);
        _normals.Clear();
        _normals.AddRange(normals);
        _shades.Clear();
        _shades.AddRange(shades);

        // A welded mesh may be kept to make versions of; it holds no more than it uses.
        _positions.TrimExcess();
        _normals.TrimExcess();
        _shades.TrimExcess();
        _indices.TrimExcess();
    }

    /// <summary>A sphere (centre and radius) round every vertex, a hair larger than they need.</summary>
    public Vector4 Bounds()
    {
        var (low, high) = Box();
        var center = (low + high) / 2f;
        var radius = 0f;
        foreach (var p in _positions)
        {
            radius = MathF.Max(radius, Vector3.Distance(p, center));
        }

        return new Vector4(center, (radius * 1.001f) + 1e-4f);
    }

    /// <summary>The smallest box along the axes that holds every vertex: its lowest and highest corners.</summary>
    public (Vector3 Low, Vector3 High) Box()
    {
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        foreach (var p in _positions)
        {
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }

        return (low, high);
    }

    /// <summary>
    /// A copy without the triangles whose face (by their winding) points along <paramref name="direction"/> by more
    /// than <paramref name="cosine"/>, and without the vertices only they used; the rest keep their order. Null
    /// when no triangle goes.
    /// </summary>
    public MeshData? WithoutFacing(Vector3 direction, float cosine)
    {
        var kept = new List<int>(_indices.Count);
        for (var i = 0; i < _indices.Count; i += 3)
        {
            var a = _positions[_indices[i]];
            var face = Vector3.Cross(_positions[_indices[i + 1]] - a, _positions[_indices[i + 2]] - a);
            var length = face.Length();
            if (length < 1e-12f || Vector3.Dot(face, direction) <= cosine * length)
            {
                kept.Add(i);
            }
        }

        if (kept.Count * 3 == _indices.Count || kept.Count == 0)
        {
            return null;
        }

        var copy = new MeshData();
        var remap = new int[_positions.Count];
        Array.Fill(remap, -1);
        foreach (var first in kept)
        {
            for (var k = 0; k < 3; k++)
            {
                var index = _indices[first + k];
                if (remap[index] < 0)
                {
                    copy.Shade = _shades[index];
                    remap[index] = copy.Vertex(_positions[index], _normals[index]);
                }

                copy._indices.Add((ushort)remap[index]);
            }
        }

        return copy;
    }

    /// <summary>An ellipsoid: a sphere of radius 1 stretched by <paramref name="radii"/>.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int rings = 12, int segments = 18, float fromTheta = 0f, float toTheta = MathF.PI)
    {
        var first = VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var theta = fromTheta + ((toTheta - fromTheta) * r / rings);
            var (st, ct) = MathF.SinCos(theta);
            for (var s = 0; s <= segments; s++)
            {
                var (sp, cp) = MathF.SinCos(MathF.Tau * s / segments);
                var unit = new Vector3(st * cp, ct, st * sp);
                var normal = Vector3.Normalize(unit / radii);
                Vertex(center + (unit * radii), normal);
            }
        }

        Grid(first, rings, segments);
    }

    public void Sphere(Vector3 center, float radius, int rings = 12, int segments = 18) =>
        Ellipsoid(center, new Vector3(radius), rings, segments);

    /// <summary>The upper half of a sphere, with a flat disc closing it below.</summary>
    public void Dome(Vector3 center, float radius, int rings = 8, int segments = 18)
    {
        Ellipsoid(center, new Vector3(radius), rings, segments, 0f, MathF.PI / 2f);
        Disc(center, radius, segments, down: true);
    }

    /// <summary>An upright capsule: two half spheres joined by a cylinder, from <paramref name="bottom"/> to <paramref name="top"/> (sphere centres).</summary>
    public void Capsule(Vector3 bottom, float top, float radius, int rings = 6, int segments = 18)
    {
        var first = VertexCount;
        var rows = 0;
        for (var half = 0; half < 2; half++)
        {
            for (var r = 0; r <= rings; r++)
            {
                // The top cap runs from the pole to the equator, the bottom cap from the equator to its pole.
                var theta = (half == 0 ? 0f : MathF.PI / 2f) + (MathF.PI / 2f * r / rings);
                var (st, ct) = MathF.SinCos(theta);
                var y = half == 0 ? top : bottom.Y;
                for (var s = 0; s <= segments; s++)
                {
                    var (sp, cp) = MathF.SinCos(MathF.Tau * s / segments);
                    var normal = new Vector3(st * cp, ct, st * sp);
                    Vertex(new Vector3(bottom.X, y, bottom.Z) + (normal * radius), normal);
                }

                rows++;
            }
        }

        Grid(first, rows - 1, segments);
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/>, with both ends closed.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments = 16)
    {
        var first = VertexCount;
        for (var row = 0; row < 2; row++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var (sp, cp) = MathF.SinCos(MathF.Tau * s / segments);
                var normal = new Vector3(cp, 0f, sp);
                Vertex(baseCenter + (normal * radius) + new Vector3(0f, row * height, 0f), normal);
            }
        }

        Grid(first, 1, segments);
        Disc(baseCenter + new Vector3(0f, height, 0f), radius, segments, down: false);
        Disc(baseCenter, radius, segments, down: true);
    }

    /// <summary>A flat disc facing up (or down).</summary>
    public void Disc(Vector3 center, float radius, int segments = 24, bool down = false)
    {
        var normal = down ? -Vector3.UnitY : Vector3.UnitY;
        var middle = Vertex(center, normal);
        var first = VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var (sp, cp) = MathF.SinCos(MathF.Tau * s / segments);
            Vertex(center + new Vector3(cp * radius, 0f, sp * radius), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            Triangle(middle, first + s, first + s + 1);
        }
    }

    /// <summary>A flat rectangle facing up, <paramref name="size"/> along x and z.</summary>
    public void FlatRect(Vector3 center, Vector2 size)
    {
        var h = size / 2f;
        var up = Vector3.UnitY;
        Quad(
            Vertex(center + new Vector3(-h.X, 0f, -h.Y), up),
            Vertex(center + new Vector3(h.X, 0f, -h.Y), up),
            Vertex(center + new Vector3(h.X, 0f, h.Y), up),
            Vertex(center + new Vector3(-h.X, 0f, h.Y), up));
    }

    public void Box(Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[a] * sign;
                var u = axes[(a + 1) % 3];
                var v = axes[(a + 2) % 3];
                var c = center + (n * Component(h, a));
                var hu = u * Component(h, (a + 1) % 3);
                var hv = v * Component(h, (a + 2) % 3);
                Quad(Vertex(c - hu - hv, n), Vertex(c + hu - hv, n), Vertex(c + hu + hv, n), Vertex(c - hu + hv, n));
            }
        }
    }

    /// <summary>
    /// A box with every edge and corner rounded by <paramref name="radius"/>: each face is a grid whose points
    /// are pulled onto the rounded surface, so the normals are smooth over the bevels.
    /// </summary>
    public void RoundedBox(Vector3 center, Vector3 size, float radius, int steps = 4)
    {
        var h = size / 2f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        Span<float> cuts = stackalloc float[(2 * steps) + 2];
        Span<float> vcuts = stackalloc float[cuts.Length];
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = axes[a] * sign;
                var ua = (a + 1) % 3;
                var va = (a + 2) % 3;
                var first = VertexCount;
                var count = Cuts(Component(h, ua), radius, steps, cuts);
                var vcount = Cuts(Component(h, va), radius, steps, vcuts);
                for (var j = 0; j < vcount; j++)
                {
                    for (var i = 0; i < count; i++)
                    {
                        var p = (n * Component(h, a)) + (axes[ua] * cuts[i]) + (axes[va] * vcuts[j]);
                        var core = Vector3.Clamp(p, -inner, inner);
                        var offset = p - core;
                        var normal = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : n;
                        Vertex(center + core + (normal * radius), normal);
                    }
                }

                for (var j = 0; j < vcount - 1; j++)
                {
                    for (var i = 0; i < count - 1; i++)
                    {
                        var k = first + (j * count) + i;
                        Quad(k, k + 1, k + count + 1, k + count);
                    }
                }
            }
        }
    }

    /// <summary>A flat prism: the triangle a, b, c (in the xy plane) pushed <paramref name="thickness"/> deep along z.</summary>
    public void Prism(Vector2 a, Vector2 b, Vector2 c, float thickness)
    {
        var hz = thickness / 2f;
        Span<Vector2> corners = [a, b, c];
        for (var side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(0f, 0f, side);
            Triangle(
                Vertex(new Vector3(a, side * hz), n),
                Vertex(new Vector3(b, side * hz), n),
                Vertex(new Vector3(c, side * hz), n));
        }

        var centre = (a + b + c) / 3f;
        for (var i = 0; i < 3; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 3];
            var edge = q - p;
            var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(n2, ((p + q) / 2f) - centre) < 0f)
            {
                n2 = -n2;
            }

            var n = new Vector3(n2, 0f);
            Quad(
                Vertex(new Vector3(p, -hz), n),
                Vertex(new Vector3(q, -hz), n),
                Vertex(new Vector3(q, hz), n),
                Vertex(new Vector3(p, hz), n));
        }
    }

    /// <summary>Copies the mesh to raylib's memory and uploads it; the GPU keeps it for the life of the window.</summary>
    public unsafe Mesh Upload()
    {
        if (_indices.Count == 0)
        {
            throw new InvalidOperationException("A mesh needs at least one triangle.");
        }

        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < _positions.Count; i++)
        {
            vertices[i] = _positions[i];
            normals[i] = _normals[i];
            var s = Vector4.Clamp(_shades[i], Vector4.Zero, Vector4.One) * 255f;
            colors[i] = new Color((byte)MathF.Round(s.X), (byte)MathF.Round(s.Y), (byte)MathF.Round(s.Z), (byte)MathF.Round(s.W));
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            indices[i] = _indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);

        // Nothing reads a mesh's vertices back once they are on the GPU, so their CPU copies go. The indices
        // stay: raylib draws a mesh by its indices only while it still holds them.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    /// <summary>Whether <see cref="ReadBack"/> can read an uploaded mesh: it needs the GL library itself.</summary>
    public static unsafe bool CanReadBack => BindBuffer != null && GetBufferSubData != null;

    /// <summary>
    /// The mesh <see cref="Upload"/> made, read back from the GPU and the indices raylib keeps: the same vertices, and
    /// shades that upload to the same bytes again. Only where <see cref="CanReadBack"/>.
    /// </summary>
    public static unsafe MeshData ReadBack(Mesh mesh)
    {
        var data = new MeshData();
        var count = mesh.VertexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colours = new Color[count];
        fixed (Vector3* p = positions, n = normals)
        fixed (Color* c = colours)
        {
            Read(mesh.VboId[PositionBuffer], p, count * sizeof(Vector3));
            Read(mesh.VboId[NormalBuffer], n, count * sizeof(Vector3));
            Read(mesh.VboId[ColourBuffer], c, count * sizeof(Color));
        }

        BindBuffer(ArrayBuffer, 0);
        data._positions.AddRange(positions);
        data._normals.AddRange(normals);
        foreach (var colour in colours)
        {
            data._shades.Add(new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f);
        }

        data._indices.AddRange(new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3));
        return data;
    }

    private static unsafe void Read(uint buffer, void* into, int bytes)
    {
        BindBuffer(ArrayBuffer, buffer);
        GetBufferSubData(ArrayBuffer, 0, bytes, into);
    }

    private static nint GlEntry(string name) => GlFunctions.Find(name) is not 0 and var found ? found : GlFunctions.Proc(name);

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>Grid lines across one face of a rounded box: a few in each bevel, none in the flat middle.</summary>
    private static int Cuts(float half, float radius, int steps, Span<float> into)
    {
        var n = 0;
        for (var i = 0; i <= steps; i++)
        {
            into[n++] = -half + (radius * i / steps);
        }

        for (var i = 0; i <= steps; i++)
        {
            var v = half - radius + (radius * i / steps);
            if (v > into[n - 1] + 1e-5f)
            {
                into[n++] = v;
            }
        }

        return n;
    }

    /// <summary>Quads between consecutive rows of a grid of (<paramref name="rows"/> + 1) x (<paramref name="segments"/> + 1) vertices.</summary>
    private void Grid(int first, int rows, int segments)
    {
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var k = first + (r * stride) + s;
                var a = _positions[k];
                var b = _positions[k + stride];

                // Rows that meet at a pole or a seam give degenerate quads; they are skipped, not drawn as slivers.
                if (Vector3.DistanceSquared(a, _positions[k + 1]) < 1e-14f && Vector3.DistanceSquared(b, _positions[k + stride + 1]) < 1e-14f)
                {
                    continue;
                }

                if (Vector3.DistanceSquared(a, _positions[k + 1]) < 1e-14f)
                {
                    Triangle(k, k + stride + 1, k + stride);
                    continue;
                }

                if (Vector3.DistanceSquared(b, _positions[k + stride + 1]) < 1e-14f)
                {
                    Triangle(k, k + 1, k + stride);
                    continue;
                }

                Quad(k, k + 1, k + stride + 1, k + stride);
            }
        }
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
    }
}
