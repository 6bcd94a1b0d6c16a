using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>Textured triangles and quads through raylib's batch, in screen pixels (2D) or world units (3D).</summary>
internal static class Immediate
{
    public static void Begin(Texture2D texture, int vertices)
    {
        // A batch that is nearly full is drawn first, so these vertices are never split across two draws.
        Rlgl.CheckRenderBatchLimit(vertices);

        // Beginning a new draw mode resets the batch's texture to the default one, so it is set again after.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Color(Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    public static void Vertex(Vector2 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    public static void Vertex(Vector3 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>A quad in 3D with the whole of a sprite region on it: <paramref name="center"/> ± the half axes.</summary>
    public static void Quad(Texture2D texture, SpriteRegion region, Vector3 center, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        Begin(texture, 6);
        Color(color);
        var a = center - halfRight - halfUp;
        var b = center + halfRight - halfUp;
        var c = center + halfRight + halfUp;
        var d = center - halfRight + halfUp;
        var uvA = new Vector2(region.U0, region.V1);
        var uvB = new Vector2(region.U1, region.V1);
        var uvC = new Vector2(region.U1, region.V0);
        var uvD = new Vector2(region.U0, region.V0);
        Vertex(a, uvA);
        Vertex(b, uvB);
        Vertex(c, uvC);
        Vertex(a, uvA);
        Vertex(c, uvC);
        Vertex(d, uvD);
        End();
    }
}
