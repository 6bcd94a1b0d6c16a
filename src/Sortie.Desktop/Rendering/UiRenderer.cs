using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly List<Graphic> _graphics = new(64);
    private readonly List<float> _groupsAbove = new(4);
    private (int Run, int Start, int Count)[] _worldCanvases = new (int, int, int)[16];
    private long[] _worldOrder = new long[16];
    private int _worldCount;
    private readonly List<WorldRun> _worldRuns = [new()];
    private readonly Action<int> _collectWorldRun;
    private IReadOnlyList<Canvas> _canvasList = [];
    private CameraRig _rig;
    private float _tan;
    private int _screenWidth;
    private int _screenHeight;
    private readonly InterfaceCache _cache = new();
    // Room from the start for the widgets of a busy screen, so its first frames grow nothing.
    private List<Entry> _entries = new(128);
    private List<Entry> _previous = new(128);
    private float _height;
    private bool _kept;

    public UiRenderer(SpriteAtlas atlas, FontSet fonts, SceneRenderer scene)
    {
        _atlas = atlas;
        _fonts = fonts;
        _scene = scene;
        _texts = new TextLayoutCache(fonts);
        _collectWorldRun = CollectWorldRun;
    }

    /// <summary>How many encoded texts are cached; a steady frame adds none.</summary>
    public int CachedTexts => _texts.Count;

    /// <summary>
    /// Lays the canvases out and brings the kept picture up to date, after the scenery's copy (which would wait for the
    /// rasteriser to draw it) and before the scene's draws: drawn into after those, the picture would cut the frame's
    /// drawing into one more hand-over to the rasteriser.
    /// </summary>
    public void Prepare(World world)
    {
        world.Ui.UpdateLayout();
        _texts.NextFrame();
        _height = world.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        (_previous, _entries) = (_entries, _previous);
        _entries.Clear();
        var canvases = world.Ui.Canvases;
        if (_scene.HasCamera)
        {
            CollectWorldCanvases(world, canvases);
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
            Graphic.GroupAlphasAbove(canvas.Transform, _groupsAbove);
            var frame = new Frame(null, Vector2.Zero, 1f, _height, canvas.Transform);
            for (var g = 0; g < _graphics.Count; g++)
            {
                Collect(_graphics[g], frame, CollectionsMarshal.AsSpan(_groupsAbove), _entries, textsToo: true);
            }
        }

        _kept = RedrawKept(world.Screen.Width, world.Screen.Height);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the widgets <see cref="Prepare"/> collected over the scene, then the interface particles.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (_kept)
        {
            _cache.Composite();
        }
        else
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                DrawEntry(_entries[i]);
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

    public void Dispose()
    {
        _cache.Dispose();
        _texts.Dispose();
    }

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

    private void CollectWorldCanvases(World world, IReadOnlyList<Canvas> canvases)
    {
        // Every bar is read on its own (its graphics, their transforms, the groups above), mostly waiting for memory:
        // a crowd's bars are read in runs on the scene's workers at once, each run's entries kept apart, and put in
        // the far-to-near order after. A run brings only its own canvases' transforms up to date: the objects they
        // hang from (a unit, the holder of a crowd) were brought up to date as the scene's renderers were placed.
        _canvasList = canvases;
        _rig = _scene.Rig;
        _tan = MathF.Tan(_scene.FieldOfView * MathF.PI / 360f);
        _screenWidth = world.Screen.Width;
        _screenHeight = world.Screen.Height;
        var runs = canvases.Count >= WorldSplitAt ? (canvases.Count + WorldRunLength - 1) / WorldRunLength : 1;
        while (_worldRuns.Count < runs)
        {
            _worldRuns.Add(new WorldRun());
        }

        for (var r = 0; r < runs; r++)
        {
            _worldRuns[r].Start = r * canvases.Count / runs;
            _worldRuns[r].End = (r + 1) * canvases.Count / runs;
        }

        if (runs == 1)
        {
            CollectWorldRun(0);
        }
        else
        {
            _scene.Crew.Run(runs, _collectWorldRun);
        }

        _worldCount = 0;
        for (var r = 0; r < runs; r++)
        {
            var found = _worldRuns[r].Canvases;
            for (var i = 0; i < found.Count; i++)
            {
                if (_worldCount == _worldCanvases.Length)
                {
                    Array.Resize(ref _worldCanvases, Math.Max(16, _worldCount * 2));
                    Array.Resize(ref _worldOrder, _worldCanvases.Length);
                }

                // Far ones first, so nearer bars cover them, and at equal depth in the canvases' own order: a
                // positive float's bits rise with it, so the key is the depth's bits turned round, then the order.
                var (depth, start, count) = found[i];
                _worldOrder[_worldCount] = ((long)(uint.MaxValue - BitConverter.SingleToUInt32Bits(depth)) << 32) | (uint)_worldCount;
                _worldCanvases[_worldCount++] = (r, start, count);
            }
        }

        Array.Sort(_worldOrder, _worldCanvases, 0, _worldCount);
        for (var i = 0; i < _worldCount; i++)
        {
            var (run, start, count) = _worldCanvases[i];
            var entries = _worldRuns[run].Entries;
            for (var e = start; e < start + count; e++)
            {
                var entry = entries[e];
                if (entry.Mode == TextToPlace)
                {
                    AddText((Text)entry.Graphic, entry.Ll, entry.Ul, entry.Lr, entry.Color, entry.PixelsPerUnit, _entries);
                }
                else
                {
                    _entries.Add(entry);
                }
            }
        }
    }

    /// <summary>
    /// The widgets of a run of the canvases that are world-space ones in front of the camera, each canvas's entries
    /// together and its depth noted. Texts are left to be placed on the window thread, in the order drawn, as the
    /// overlay's are: their layouts are cached for it alone.
    /// </summary>
    private void CollectWorldRun(int index)
    {
        var run = _worldRuns[index];
        run.Entries.Clear();
        run.Canvases.Clear();
        var rig = _rig;
        for (var i = run.Start; i < run.End; i++)
        {
            var canvas = _canvasList[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var t = canvas.Transform;
            var depth = Vector3.Dot(t.Position - rig.Position, rig.Forward);
            if (depth <= 0.3f)
            {
                continue;
            }

            var start = run.Entries.Count;
            var anchor = rig.Project(t.Position, _screenWidth, _screenHeight);
            var pixelsPerUnit = MathF.Abs(t.LossyScale.X) * _height / (2f * depth * _tan);
            run.Graphics.Clear();
            canvas.CollectGraphics(run.Graphics);
            Graphic.GroupAlphasAbove(t, run.GroupsAbove);
            var frame = new Frame(t, new Vector2(anchor.X, anchor.Y), pixelsPerUnit, _height, t);
            for (var g = 0; g < run.Graphics.Count; g++)
            {
                Collect(run.Graphics[g], frame, CollectionsMarshal.AsSpan(run.GroupsAbove), run.Entries, textsToo: false);
            }

            run.Canvases.Add((depth, start, run.Entries.Count - start));
        }
    }

    /// <summary>Adds a widget to this frame's list with everything its drawing depends on, unless it shows nothing.</summary>
    private void Collect(Graphic graphic, in Frame frame, ReadOnlySpan<float> groupsAbove, List<Entry> into, bool textsToo)
    {
        // Every graphic here is under the frame's canvas, whose groups above were looked up once for all of them.
        var color = graphic.GetDrawColor(frame.Top, groupsAbove);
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
            case EngineImage image when PlaceImage(image, ll, ul, lr, pixelsPerUnit) is { } placed:
            {
                var mode = (int)image.Shape | ((int)image.FillMethod << 4) | (image.FillOrigin << 8) | (image.FillClockwise ? 1 << 12 : 0) | (image.PreserveAspect ? 1 << 13 : 0);
                var far = placed.Ll + placed.Across + placed.Up;
                var bounds = Around(placed.Ll, placed.Ll + placed.Across, placed.Ll + placed.Up, far, 0f);
                into.Add(new Entry(image, ll, ul, lr, color, pixelsPerUnit, image.Sprite, image.CornerRadius, image.FillAmount, mode, bounds));
                break;
            }

            case Text text when textsToo:
                AddText(text, ll, ul, lr, color, pixelsPerUnit, into);
                break;

            case Text text:
                into.Add(new Entry(text, ll, ul, lr, color, pixelsPerUnit, null, 0f, 0f, TextToPlace, default));
                break;
        }
    }

    /// <summary>Adds a text placed where <see cref="Collect"/> found it, unless it shows nothing.</summary>
    private void AddText(Text text, Vector2 ll, Vector2 ul, Vector2 lr, EngineColor color, float pixelsPerUnit, List<Entry> into)
    {
        if (PlaceText(text, ll, ul, lr, pixelsPerUnit) is not { } placed)
        {
            return;
        }

        // Glyphs reach past their advances and above and below the line; the outline and shadow further still.
        var margin = (placed.Pixels * 0.35f) + (placed.Thickness * 2f) + 2f;
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var l = 0; l < placed.Layout.LineCount; l++)
        {
            var (x, w) = placed.LineSpan(l);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + w);
        }

        var bottom = placed.Top + (placed.Layout.LineCount * MathF.Max(placed.LineHeight, placed.Pixels));
        var (sin, cos) = MathF.SinCos(placed.Angle);
        var bounds = Around(
            ul + Rotate(new Vector2(left - margin, placed.Top - margin), cos, sin),
            ul + Rotate(new Vector2(right + margin, placed.Top - margin), cos, sin),
            ul + Rotate(new Vector2(left - margin, bottom + margin), cos, sin),
            ul + Rotate(new Vector2(right + margin, bottom + margin), cos, sin),
            0f);
        var mode = (int)text.Alignment | (text.Wrap ? 1 << 8 : 0);
        into.Add(new Entry(text, ll, ul, lr, color, pixelsPerUnit, text.Value, text.FontSize, 0f, mode, bounds));
    }

    private static PixelRect Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float margin) => PixelRect.Around(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - margin,
        MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - margin,
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + margin,
        MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + margin);

    private void DrawEntry(in Entry entry)
    {
        switch (entry.Graphic)
        {
            case EngineImage image:
                DrawImage(image, entry.Ll, entry.Ul, entry.Lr, entry.Color, entry.PixelsPerUnit);
                break;
            case Text text:
                DrawText(text, entry.Ll, entry.Ul, entry.Lr, entry.Color, entry.PixelsPerUnit);
                break;
        }
    }

    /// <summary>
    /// Brings the kept picture up to this frame's widgets: only the rectangles where the list changed are drawn
    /// again. False (and the picture forgotten) when the window cannot keep one or so much changed that drawing
    /// straight to the screen is cheaper; the widgets are then drawn over the scene one by one.
    /// </summary>
    private bool RedrawKept(int width, int height)
    {
        if (!_cache.Begin(width, height) || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            _cache.Invalidate();
            return false;
        }

        for (var i = 0; i < _entries.Count; i++)
        {
            _cache.Cover(_entries[i].Bounds);
        }

        MarkChanges();
        if (_cache.DirtyArea * 5 > _cache.CoveredArea * 2)
        {
            // Most of it moves (a panel sliding in, a screen fading): the picture would be drawn whole every frame for nothing.
            _cache.Invalidate();
            return false;
        }

        if (!_cache.Valid)
        {
            _cache.MarkDirty(new PixelRect(0, 0, width, height));
        }

        if (_cache.Dirty.Count > 0)
        {
            _cache.BeginRedraw();
            var dirty = _cache.Dirty;
            for (var d = 0; d < dirty.Count; d++)
            {
                _cache.Clip(dirty[d]);
                for (var i = 0; i < _entries.Count; i++)
                {
                    if (_entries[i].Bounds.Overlaps(dirty[d]))
                    {
                        DrawEntry(_entries[i]);
                    }
                }
            }

            _cache.EndRedraw();
        }

        return true;
    }

    /// <summary>
    /// Marks where this frame's list differs from the last one's: a pixel outside every mark is covered by the
    /// same widgets, drawn the same way and in the same order, as it was.
    /// </summary>
    private void MarkChanges()
    {
        var count = Math.Max(_entries.Count, _previous.Count);
        for (var i = 0; i < count; i++)
        {
            if (i >= _entries.Count)
            {
                _cache.MarkDirty(_previous[i].Bounds);
                continue;
            }

            var now = _entries[i];
            if (i >= _previous.Count)
            {
                _cache.MarkDirty(now.Bounds);
                continue;
            }

            var then = _previous[i];
            if (now == then)
            {
                continue;
            }

            if (now.Graphic is EngineImage image && now == then with { Fill = now.Fill } && PlaceImage(image, now.Ll, now.Ul, now.Lr, now.PixelsPerUnit) is { } placed)
            {
                // Only the fill moved (a gauge filling): only the part between the two fills is drawn again.
                var (s0, t0, s1, t1) = FillChange(image, then.Fill, now.Fill);
                _cache.MarkDirty(Around(
                    placed.At(s0, t0), placed.At(s1, t0), placed.At(s0, t1), placed.At(s1, t1), 0f).Intersect(now.Bounds));
                continue;
            }

            _cache.MarkDirty(then.Bounds.Overlaps(now.Bounds) ? then.Bounds.Union(now.Bounds) : then.Bounds);
            _cache.MarkDirty(now.Bounds);
        }
    }

    /// <summary>The part of an image's unit square (s right, t up) whose showing differs between two fills.</summary>
    private static (float S0, float T0, float S1, float T1) FillChange(EngineImage image, float from, float to)
    {
        static float Shown(float fill) => fill >= 0.9999f ? 1f : fill <= 0.0001f ? 0f : fill;
        from = Shown(from);
        to = Shown(to);
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                var a = image.FillOrigin == 1 ? 1f - from : from;
                var b = image.FillOrigin == 1 ? 1f - to : to;
                return image.FillMethod == FillMethod.Horizontal ? (MathF.Min(a, b), 0f, MathF.Max(a, b), 1f) : (0f, MathF.Min(a, b), 1f, MathF.Max(a, b));
            }

            default:
            {
                // The moving edge of the sweep turns from one angle to the other about the centre; whatever lies
                // between is inside the box of the centre, the two edge ends and any axis crossed between them.
                var start = image.FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
                var sign = image.FillClockwise ? -1f : 1f;
                var a0 = start + (sign * from * MathF.Tau);
                var a1 = start + (sign * to * MathF.Tau);
                if (a1 < a0)
                {
                    (a0, a1) = (a1, a0);
                }

                var min = new Vector2(0.5f);
                var max = min;
                void Reach(float angle)
                {
                    var p = new Vector2(0.5f) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 1.5f);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }

                Reach(a0);
                Reach(a1);
                for (var axis = MathF.Ceiling(a0 / (MathF.PI / 2f)) * (MathF.PI / 2f); axis < a1; axis += MathF.PI / 2f)
                {
                    Reach(axis);
                }

                // A sliver more either side: the wedges' own edges move a hair as the sweep is cut afresh.
                min = Vector2.Clamp(min - new Vector2(0.02f), Vector2.Zero, Vector2.One);
                max = Vector2.Clamp(max + new Vector2(0.02f), Vector2.Zero, Vector2.One);
                return (min.X, min.Y, max.X, max.Y);
            }
        }
    }

    /// <summary>
    /// Where an image's picture goes: its sprite region, the lower-left corner and the two edges from it
    /// (squared up for a square sprite or a kept aspect), and a nine-slice's corner radius. Null when it is too small to show.
    /// </summary>
    private Placement? PlaceImage(EngineImage image, Vector2 ll, Vector2 ul, Vector2 lr, float pixelsPerUnit)
    {
        var ex = lr - ll;
        var ey = ul - ll;
        var w = ex.Length();
        var h = ey.Length();
        if (w < 0.01f || h < 0.01f)
        {
            return null;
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

        return new Placement(region, ll, ex, ey, w, h, radius);
    }

    private void DrawImage(EngineImage image, Vector2 ll, Vector2 ul, Vector2 lr, EngineColor color, float pixelsPerUnit)
    {
        if (PlaceImage(image, ll, ul, lr, pixelsPerUnit) is not { } placed)
        {
            return;
        }

        var (region, w, h, radius) = (placed.Region, placed.Width, placed.Height, placed.Radius);
        (ll, var ex, var ey) = (placed.Ll, placed.Across, placed.Up);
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

    /// <summary>How a text lies in its box: the atlas and scale it is drawn at, its lines, and where the block starts. Null when it shows nothing.</summary>
    private TextPlacement? PlaceText(Text text, Vector2 ll, Vector2 ul, Vector2 lr, float pixelsPerUnit)
    {
        var value = text.Value;
        var pixels = text.FontSize * pixelsPerUnit;
        if (value.Length == 0 || pixels < 3f)
        {
            return null;
        }

        var fontIndex = _fonts.Pick(pixels);
        var scale = pixels / _fonts.BaseSize(fontIndex);
        var across = lr - ll;
        var down = ll - ul;
        var width = across.Length();
        var height = down.Length();
        var layout = _texts.Get(value, fontIndex, text.Wrap && width > 1f ? width / scale : 0f);
        var lineHeight = pixels * 1.02f;
        var block = layout.LineCount * lineHeight;
        var row = (int)text.Alignment / 3;
        var top = row switch { 0 => 0f, 1 => (height - block) / 2f, _ => height - block };
        return new TextPlacement(layout, fontIndex, pixels, scale, width, MathF.Atan2(across.Y, across.X), lineHeight, top, (int)text.Alignment % 3);
    }

    private unsafe void DrawText(Text text, Vector2 ll, Vector2 ul, Vector2 lr, EngineColor color, float pixelsPerUnit)
    {
        if (PlaceText(text, ll, ul, lr, pixelsPerUnit) is not { } placed)
        {
            return;
        }

        var font = _fonts[placed.FontIndex];
        var (layout, pixels, angle, thickness) = (placed.Layout, placed.Pixels, placed.Angle, placed.Thickness);
        var rotated = MathF.Abs(angle) > 0.002f;
        var (sin, cos) = MathF.SinCos(angle);
        var fill = Palette.Ray(color);
        var outlined = Luminance(color) > 0.5f;
        var ink = Palette.Ray(Palette.Ink, color.A * 0.95f);
        var shadow = Palette.Ray(Palette.Ink, color.A * 0.5f);
        for (var l = 0; l < layout.LineCount; l++)
        {
            // The text box's top left is the image's upper-left corner; offsets run along its own axes.
            var at = ul + Rotate(new Vector2(placed.LineSpan(l).Left, placed.Top + (l * placed.LineHeight)), cos, sin);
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

    /// <summary>A world canvas's text a worker found, whose entry the window thread makes: see <see cref="AddText"/>.</summary>
    private const int TextToPlace = -1;

    // Canvases from which they are read in runs on the scene's workers, and how many a run takes.
    private const int WorldSplitAt = 128;
    private const int WorldRunLength = 32;

    /// <summary>A run of the canvases, read on one thread, with the lists it reads into.</summary>
    private sealed class WorldRun
    {
        public int Start;
        public int End;
        public readonly List<Entry> Entries = new(2 * WorldRunLength);
        public readonly List<Graphic> Graphics = new(4);
        public readonly List<float> GroupsAbove = new(4);

        /// <summary>The run's canvases in front of the camera, in order: how far, and where their entries are.</summary>
        public readonly List<(float Depth, int Start, int Count)> Canvases = new(WorldRunLength);
    }

    /// <summary>One widget of a frame, with everything its pixels depend on, and the window pixels it can touch.</summary>
    private readonly record struct Entry(
        Graphic Graphic, Vector2 Ll, Vector2 Ul, Vector2 Lr, EngineColor Color, float PixelsPerUnit, string? Content, float Size, float Fill, int Mode, PixelRect Bounds);

    private readonly record struct Placement(SpriteRegion Region, Vector2 Ll, Vector2 Across, Vector2 Up, float Width, float Height, float Radius)
    {
        /// <summary>The screen point at (<paramref name="s"/>, <paramref name="t"/>) of the image's unit square.</summary>
        public Vector2 At(float s, float t) => Ll + (Across * s) + (Up * t);
    }

    private readonly record struct TextPlacement(TextLayout Layout, int FontIndex, float Pixels, float Scale, float Width, float Angle, float LineHeight, float Top, int Column)
    {
        public float Thickness => MathF.Max(1.2f, Pixels * 0.075f);

        /// <summary>Where line <paramref name="line"/> starts along the box, and how wide it is, in screen pixels.</summary>
        public (float Left, float Width) LineSpan(int line)
        {
            var width = Layout.LineWidth(line) * Scale;
            return (Column switch { 0 => 0f, 1 => (Width - width) / 2f, _ => Width - width }, width);
        }
    }

    /// <summary>Maps a widget's world corners to raylib's screen pixels (from the top left).</summary>
    private readonly struct Frame(Transform? canvas, Vector2 anchor, float scale, float height, Transform top)
    {
        /// <summary>The canvas whose graphics these are.</summary>
        public Transform Top { get; } = top;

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
