using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.UI;
using EngineColor = Sortie.Engine.Core.Color;
using EngineImage = Sortie.Engine.UI.Image;
using RayColor = Raylib_cs.Color;
using Transform = Sortie.Engine.Core.Transform;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Draws the canvases: world-space ones (health bars) projected to the screen where their object stands,
/// far ones first, then the overlay canvases in their sorting order, each widget in draw order; then the
/// interface particles. Images come from the sprite atlas (nine-sliced where they stretch) and honour their
/// fill; texts are white with a dark outline unless their colour is dark.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int MaxPolygon = 16;

    private readonly SpriteAtlas _atlas;
    private readonly FontSet _fonts;
    private readonly TextLayoutCache _texts;
    private readonly SceneRenderer _scene;
    private readonly List<Graphic> _graphics = [];
    private readonly List<(Canvas Canvas, float Depth)> _worldCanvases = [];
    private float _height;

    public UiRenderer(SpriteAtlas atlas, FontSet fonts, SceneRenderer scene)
    {
        _atlas = atlas;
        _fonts = fonts;
        _scene = scene;
        _texts = new TextLayoutCache(fonts);
    }

    /// <summary>How many encoded texts are cached; a steady frame adds none.</summary>
    public int CachedTexts => _texts.Count;

    public void Draw(World world)
    {
        world.Ui.UpdateLayout();
        _texts.NextFrame();
        _height = world.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var canvases = world.Ui.Canvases;
        if (_scene.HasCamera)
        {
            DrawWorldCanvases(world, canvases);
        }

        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            var frame = new Frame(null, Vector2.Zero, 1f, _height);
            for (var g = 0; g < _graphics.Count; g++)
            {
                DrawGraphic(_graphics[g], frame);
            }
        }

        var emitters = _scene.UiEmitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            DrawParticles(emitters[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _texts.Dispose();

    private static float Luminance(EngineColor c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static Vector2 Rotate(Vector2 v, float cos, float sin) => new((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));

    /// <summary>
    /// Clips the convex polygon in <paramref name="points"/> (count <paramref name="count"/>) against each edge of the
    /// anticlockwise convex polygon <paramref name="clip"/>; returns the new count.
    /// </summary>
    private static int ClipPolygon(Span<Vector2> points, int count, ReadOnlySpan<Vector2> clip)
    {
        Span<Vector2> scratch = stackalloc Vector2[MaxPolygon];
        for (var e = 0; e < clip.Length && count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            var edge = b - a;
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                var p = points[i];
                var q = points[(i + 1) % count];
                var dp = (edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X));
                var dq = (edge.X * (q.Y - a.Y)) - (edge.Y * (q.X - a.X));
                if (dp >= 0f && n < MaxPolygon)
                {
                    scratch[n++] = p;
                }

                if ((dp >= 0f) != (dq >= 0f) && n < MaxPolygon)
                {
                    scratch[n++] = p + ((q - p) * (dp / (dp - dq)));
                }
            }

            scratch[..n].CopyTo(points);
            count = n;
        }

        return count;
    }

    private void DrawWorldCanvases(World world, IReadOnlyList<Canvas> canvases)
    {
        _worldCanvases.Clear();
        var rig = _scene.Rig;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var depth = Vector3.Dot(canvas.Transform.Position - rig.Position, rig.Forward);
            if (depth <= 0.3f)
            {
                continue;
            }

            // Far ones first, so nearer bars cover them.
            var at = _worldCanvases.Count;
            while (at > 0 && _worldCanvases[at - 1].Depth < depth)
            {
                at--;
            }

            _worldCanvases.Insert(at, (canvas, depth));
        }

        var tan = MathF.Tan(_scene.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < _worldCanvases.Count; i++)
        {
            var (canvas, depth) = _worldCanvases[i];
            var t = canvas.Transform;
            var anchor = rig.Project(t.Position, world.Screen.Width, world.Screen.Height);
            var pixelsPerUnit = MathF.Abs(t.LossyScale.X) * _height / (2f * depth * tan);
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            var frame = new Frame(t, new Vector2(anchor.X, anchor.Y), pixelsPerUnit, _height);
            for (var g = 0; g < _graphics.Count; g++)
            {
                DrawGraphic(_graphics[g], frame);
            }
        }
    }

    private void DrawGraphic(Graphic graphic, in Frame frame)
    {
        var color = graphic.GetDrawColor();
        if (color.A <= 0.003f)
        {
            return;
        }

        var rect = graphic.RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var ll = frame.ToScreen(corners[0]);
        var ul = frame.ToScreen(corners[1]);
        var lr = frame.ToScreen(corners[3]);
        var local = rect.LocalRect;
        var heightPx = Vector2.Distance(ul, ll);
        var widthPx = Vector2.Distance(lr, ll);
        var pixelsPerUnit = local.Height > 0.01f ? heightPx / local.Height
            : local.Width > 0.01f ? widthPx / local.Width
            : frame.PixelsPerUnitOf(graphic.Transform);

        switch (graphic)
        {
            case EngineImage image:
                DrawImage(image, ll, ul, lr, color, pixelsPerUnit);
                break;
            case Text text:
                DrawText(text, ll, ul, lr, color, pixelsPerUnit);
                break;
        }
    }

    private void DrawImage(EngineImage image, Vector2 ll, Vector2 ul, Vector2 lr, EngineColor color, float pixelsPerUnit)
    {
        var ex = lr - ll;
        var ey = ul - ll;
        var w = ex.Length();
        var h = ey.Length();
        if (w < 0.01f || h < 0.01f)
        {
            return;
        }

        var radius = 0f;
        if (!_atlas.TryGet(image.Sprite, out var region))
        {
            region = image.Shape switch
            {
                ImageShape.RoundedRectangle => _atlas.FlatPanel,
                ImageShape.Circle => _atlas.Disc,
                _ => _atlas.Solid,
            };
        }

        if (region.IsNineSlice)
        {
            // A pill's ends are always half its height; a panel's corners are the image's own radius.
            radius = region.Border >= 0.5f ? MathF.Min(w, h) / 2f : image.CornerRadius * pixelsPerUnit;
            radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        }
        else if (region.Square || image.PreserveAspect)
        {
            var side = MathF.Min(w, h);
            var center = ll + ((ex + ey) / 2f);
            ex *= side / w;
            ey *= side / h;
            ll = center - ((ex + ey) / 2f);
            w = side;
            h = side;
        }

        Span<Vector2> clip = stackalloc Vector2[MaxPolygon];
        Span<int> clipSizes = stackalloc int[4];
        var clips = FillClips(image, clip, clipSizes);
        if (clips == 0)
        {
            return;
        }

        var bs = region.IsNineSlice ? radius / w : 0f;
        var bt = region.IsNineSlice ? radius / h : 0f;
        var bu = region.Border * (region.U1 - region.U0);
        var bv = region.Border * (region.V1 - region.V0);
        Span<float> sCuts = region.IsNineSlice ? [0f, bs, 1f - bs, 1f] : [0f, 1f];
        Span<float> tCuts = region.IsNineSlice ? [0f, bt, 1f - bt, 1f] : [0f, 1f];
        Span<float> uCuts = region.IsNineSlice ? [region.U0, region.U0 + bu, region.U1 - bu, region.U1] : [region.U0, region.U1];

        // t runs up the image, v down the texture.
        Span<float> vCuts = region.IsNineSlice ? [region.V1, region.V1 - bv, region.V0 + bv, region.V0] : [region.V1, region.V0];

        Immediate.Begin(_atlas.Texture, sCuts.Length * tCuts.Length * 3 * MaxPolygon);
        Immediate.Color(Palette.Ray(color));
        Span<Vector2> polygon = stackalloc Vector2[MaxPolygon];
        for (var j = 0; j < tCuts.Length - 1; j++)
        {
            for (var i = 0; i < sCuts.Length - 1; i++)
            {
                var s0 = sCuts[i];
                var s1 = sCuts[i + 1];
                var t0 = tCuts[j];
                var t1 = tCuts[j + 1];
                if (s1 - s0 < 1e-5f || t1 - t0 < 1e-5f)
                {
                    continue;
                }

                var offset = 0;
                for (var c = 0; c < clips; c++)
                {
                    polygon[0] = new Vector2(s0, t0);
                    polygon[1] = new Vector2(s1, t0);
                    polygon[2] = new Vector2(s1, t1);
                    polygon[3] = new Vector2(s0, t1);
                    var count = clipSizes[c] > 0 ? ClipPolygon(polygon, 4, clip.Slice(offset, clipSizes[c])) : 4;
                    offset += clipSizes[c];
                    for (var k = 1; k < count - 1; k++)
                    {
                        EmitImageVertex(polygon[0], ll, ex, ey, s0, s1, t0, t1, uCuts[i], uCuts[i + 1], vCuts[j], vCuts[j + 1]);
                        EmitImageVertex(polygon[k], ll, ex, ey, s0, s1, t0, t1, uCuts[i], uCuts[i + 1], vCuts[j], vCuts[j + 1]);
                        EmitImageVertex(polygon[k + 1], ll, ex, ey, s0, s1, t0, t1, uCuts[i], uCuts[i + 1], vCuts[j], vCuts[j + 1]);
                    }
                }
            }
        }

        Immediate.End();
    }

    private static void EmitImageVertex(Vector2 st, Vector2 ll, Vector2 ex, Vector2 ey, float s0, float s1, float t0, float t1, float u0, float u1, float v0, float v1)
    {
        var fs = (st.X - s0) / (s1 - s0);
        var ft = (st.Y - t0) / (t1 - t0);
        Immediate.Vertex(ll + (ex * st.X) + (ey * st.Y), new Vector2(u0 + ((u1 - u0) * fs), v0 + ((v1 - v0) * ft)));
    }

    /// <summary>
    /// The shown part of an image as convex polygons in its unit square (s right, t up), written one after
    /// another into <paramref name="points"/>; a size of 0 means the whole square. Returns how many, 0 when nothing shows.
    /// </summary>
    private static int FillClips(EngineImage image, Span<Vector2> points, Span<int> sizes)
    {
        var fill = image.FillAmount;
        if (fill >= 0.9999f)
        {
            sizes[0] = 0;
            return 1;
        }

        if (fill <= 0.0001f)
        {
            return 0;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var (s0, s1) = image.FillOrigin == 1 ? (1f - fill, 1f) : (0f, fill);
                Rectangle(points, s0, 0f, s1, 1f);
                sizes[0] = 4;
                return 1;
            }

            case FillMethod.Vertical:
            {
                var (t0, t1) = image.FillOrigin == 1 ? (1f - fill, 1f) : (0f, fill);
                Rectangle(points, 0f, t0, 1f, t1);
                sizes[0] = 4;
                return 1;
            }

            default:
            {
                // Origins go bottom, right, top, left; the sweep is cut into wedges of at most a quarter turn, each convex.
                var start = image.FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
                var sweep = fill * MathF.Tau;
                var from = image.FillClockwise ? start - sweep : start;
                var wedges = (int)MathF.Ceiling(sweep / (MathF.PI / 2f) - 1e-4f);
                var center = new Vector2(0.5f);
                for (var w = 0; w < wedges; w++)
                {
                    var a0 = from + (sweep * w / wedges);
                    var a1 = from + (sweep * (w + 1) / wedges);
                    points[(w * 3) + 0] = center;
                    points[(w * 3) + 1] = center + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 1.5f);
                    points[(w * 3) + 2] = center + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 1.5f);
                    sizes[w] = 3;
                }

                return wedges;
            }
        }
    }

    private static void Rectangle(Span<Vector2> points, float s0, float t0, float s1, float t1)
    {
        points[0] = new Vector2(s0, t0);
        points[1] = new Vector2(s1, t0);
        points[2] = new Vector2(s1, t1);
        points[3] = new Vector2(s0, t1);
    }

    private unsafe void DrawText(Text text, Vector2 ll, Vector2 ul, Vector2 lr, EngineColor color, float pixelsPerUnit)
    {
        var value = text.Value;
        var pixels = text.FontSize * pixelsPerUnit;
        if (value.Length == 0 || pixels < 3f)
        {
            return;
        }

        var fontIndex = _fonts.Pick(pixels);
        var font = _fonts[fontIndex];
        var scale = pixels / _fonts.BaseSize(fontIndex);
        var across = lr - ll;
        var down = ll - ul;
        var width = across.Length();
        var height = down.Length();
        var layout = _texts.Get(value, fontIndex, text.Wrap && width > 1f ? width / scale : 0f);

        var angle = MathF.Atan2(across.Y, across.X);
        var rotated = MathF.Abs(angle) > 0.002f;
        var (sin, cos) = MathF.SinCos(angle);
        var lineHeight = pixels * 1.02f;
        var block = layout.LineCount * lineHeight;
        var alignment = text.Alignment;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch { 0 => 0f, 1 => (height - block) / 2f, _ => height - block };

        var fill = Palette.Ray(color);
        var outlined = Luminance(color) > 0.5f;
        var ink = Palette.Ray(Palette.Ink, color.A * 0.95f);
        var shadow = Palette.Ray(Palette.Ink, color.A * 0.5f);
        var thickness = MathF.Max(1.2f, pixels * 0.075f);
        for (var l = 0; l < layout.LineCount; l++)
        {
            var lineWidth = layout.LineWidth(l) * scale;
            var left = column switch { 0 => 0f, 1 => (width - lineWidth) / 2f, _ => width - lineWidth };

            // The text box's top left is the image's upper-left corner; offsets run along its own axes.
            var at = ul + Rotate(new Vector2(left, top + (l * lineHeight)), cos, sin);
            var line = layout.Line(l);
            if (outlined)
            {
                DrawLine(font, line, at + new Vector2(0f, thickness * 1.5f), pixels, angle, rotated, shadow);
                for (var k = 0; k < 8; k++)
                {
                    var (s, c) = MathF.SinCos(k * MathF.PI / 4f);
                    DrawLine(font, line, at + new Vector2(c * thickness, s * thickness), pixels, angle, rotated, ink);
                }
            }

            DrawLine(font, line, at, pixels, angle, rotated, fill);
        }
    }

    private static unsafe void DrawLine(Font font, sbyte* line, Vector2 at, float pixels, float angle, bool rotated, RayColor color)
    {
        if (rotated)
        {
            Raylib.DrawTextPro(font, line, at, Vector2.Zero, angle * 180f / MathF.PI, pixels, 0f, color);
        }
        else
        {
            Raylib.DrawTextEx(font, line, at, pixels, 0f, color);
        }
    }

    private void DrawParticles(UiParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var material = emitter.Material;
        var region = _atlas.TryGet(material?.Texture, out var sprite) ? sprite : _atlas.Confetti;
        var tint = material?.Color ?? EngineColor.White;
        Immediate.Begin(_atlas.Texture, particles.Length * 6);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var half = p.Size / 2f;
            if (half <= 0.05f)
            {
                continue;
            }

            var center = new Vector2(p.Position.X, _height - p.Position.Y);
            var (s, c) = MathF.SinCos(-p.Rotation * MathF.PI / 180f);
            var right = new Vector2(c, s) * half;
            var down = new Vector2(-s, c) * half;
            Immediate.Color(Palette.Ray(Palette.Multiply(p.Color, tint)));
            var a = center - right + down;
            var b = center + right + down;
            var d = center + right - down;
            var e = center - right - down;
            var uvA = new Vector2(region.U0, region.V1);
            var uvB = new Vector2(region.U1, region.V1);
            var uvD = new Vector2(region.U1, region.V0);
            var uvE = new Vector2(region.U0, region.V0);
            Immediate.Vertex(a, uvA);
            Immediate.Vertex(b, uvB);
            Immediate.Vertex(d, uvD);
            Immediate.Vertex(a, uvA);
            Immediate.Vertex(d, uvD);
            Immediate.Vertex(e, uvE);
        }

        Immediate.End();
    }

    /// <summary>Maps a widget's world corners to raylib's screen pixels (from the top left).</summary>
    private readonly struct Frame(Transform? canvas, Vector2 anchor, float scale, float height)
    {
        /// <summary>Screen pixels per canvas unit of the canvas itself (1 on an overlay, whose world space is pixels).</summary>
        public float Scale { get; } = scale;

        /// <summary>Screen pixels per canvas unit of a widget, with every scale between it and the canvas.</summary>
        public float PixelsPerUnitOf(Transform widget)
        {
            var own = MathF.Abs(widget.LossyScale.Y);
            if (canvas is null)
            {
                return own;
            }

            var root = MathF.Abs(canvas.LossyScale.Y);
            return root > 1e-9f ? own / root * Scale : 0f;
        }

        public Vector2 ToScreen(Vector3 world)
        {
            if (canvas is null)
            {
                return new Vector2(world.X, height - world.Y);
            }

            // A world-space canvas is drawn facing the camera at its anchor, in the canvas's own units.
            var local = canvas.InverseTransformPoint(world);
            var screen = anchor + (new Vector2(local.X, local.Y) * Scale);
            return new Vector2(screen.X, height - screen.Y);
        }
    }
}
