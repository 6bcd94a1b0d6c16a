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
        BeginMode(texture, DrawMode.Triangles);
    }

    private static void BeginMode(Texture2D texture, DrawMode mode)
    {
        // Beginning a new draw mode resets the batch's texture to the default one, so it is set again after.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(mode);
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

    /// <summary>
    /// Begins a run of <see cref="Quad"/>s, ended by <see cref="End"/>. Raylib's batch numbers each quad's four corners into
    /// the two triangles a run of six would be, so a quad is four corners to shade and one draw mode and texture for all.
    /// </summary>
    public static void BeginQuads(Texture2D texture) => BeginMode(texture, DrawMode.Quads);

    /// <summary>A quad in 3D with the whole of a sprite region on it: <paramref name="center"/> ± the half axes.</summary>
    public static void Quad(SpriteRegion region, Vector3 center, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        // A batch that is nearly full is drawn first, so a quad is never split across two draws.
        Rlgl.CheckRenderBatchLimit(4);
        Color(color);
        Vertex(center - halfRight - halfUp, new Vector2(region.U0, region.V1));
        Vertex(center + halfRight - halfUp, new Vector2(region.U1, region.V1));
        Vertex(center + halfRight + halfUp, new Vector2(region.U1, region.V0));
        Vertex(center - halfRight + halfUp, new Vector2(region.U0, region.V0));
    }
}
