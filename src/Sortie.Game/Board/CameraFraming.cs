using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>
/// Moves the main camera so that the board fits the window: the trays and the wall between the HUD's top
/// bar and its action buttons, the battle lane up to the start line on screen, as close as that allows.
/// A tall window is filled across by the trays, a wide one zooms until the board uses its height.
/// The camera keeps its angle and field of view; only where it stands changes, so picking, drawing and
/// every screen point taken from the camera agree. Refits when the window changes shape and when a new
/// level comes in.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>Canvas units kept clear at the bottom of the safe area for the action buttons.</summary>
    public float bottomReserve = 400f;

    /// <summary>Canvas units kept clear at the top for the caption, the coins and the wave markers; the board and wall stay below.</summary>
    public float topReserve = 300f;

    /// <summary>Canvas units from the top that the far end of the lane may reach: it may run under the top bar, not off screen.</summary>
    public float laneTopReserve = 40f;

    /// <summary>Canvas units kept clear at each side.</summary>
    public float sideMargin = 20f;

    private const int SearchSteps = 48;

    // The canvas's reference size: the reserves are in its units, scaled like the HUD they keep clear.
    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;

    private readonly List<(Vector3 Point, float TopReserve)> _points = [];
    private Action? _refit;
    private Level? _framedLevel;
    private int _framedVersion = -1;

    /// <summary>Fits the camera to the current level and window now; does nothing while no level is in play.</summary>
    public void Refit()
    {
        _framedVersion = World.ScreenVersion;
        var camera = GetComponent<Camera>();

        // A level's trays are listed when it first runs; until then it is tried again each frame.
        if (camera is null || Level.current is not { IsDestroyed: false } level || !CollectPoints(level))
        {
            _framedLevel = null;
            return;
        }

        _framedLevel = level;
        Transform.Position = Fit(camera, World.Screen, _points, bottomReserve, sideMargin);
    }

    /// <summary>
    /// Where a camera with this one's angle and field of view stands so that every point lies inside the
    /// safe area, below its own top reserve, above the bottom reserve and inside the side margins, as near
    /// as possible; the nearest band edge is met at the bottom, so the spare height goes to the far end.
    /// </summary>
    internal static Vector3 Fit(Camera camera, Screen screen, IReadOnlyList<(Vector3 Point, float TopReserve)> points, float bottomReserve, float sideMargin)
    {
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var width = (float)screen.Width;
        var height = (float)screen.Height;
        var scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        var safe = screen.SafeArea;

        // The side band is kept symmetric about the window's middle, narrowed to the tighter side of the safe area.
        var halfBand = MathF.Min(safe.X + safe.Width - (width / 2f), (width / 2f) - safe.X) - (sideMargin * scale);
        var kx = tan * screen.Aspect * Math.Clamp(halfBand / (width / 2f), 0.05f, 1f);
        var ndcBottom = Math.Clamp(((safe.Y + (bottomReserve * scale)) / height * 2f) - 1f, -1f, 0.9f);

        var minRight = float.MaxValue;
        var maxRight = float.MinValue;
        for (var i = 0; i < points.Count; i++)
        {
            var r = Vector3.Dot(points[i].Point, right);
            minRight = MathF.Min(minRight, r);
            maxRight = MathF.Max(maxRight, r);
        }

        var across = (minRight + maxRight) / 2f;

        // Nearest the camera may come along its view and still have every point inside the sides.
        var nearest = float.MaxValue;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Point;
            nearest = MathF.Min(nearest, Vector3.Dot(p, forward) - (MathF.Abs(Vector3.Dot(p, right) - across) / kx) - camera.NearClip);
        }

        // Then back off until the heights fit too: the band only widens as the camera goes back.
        var along = nearest;
        if (!HeightsFit(points, up, forward, tan, ndcBottom, screen, safe, scale, along, out _))
        {
            var lo = nearest - 1000f;
            var hi = nearest;
            for (var step = 0; step < SearchSteps; step++)
            {
                var mid = (lo + hi) / 2f;
                if (HeightsFit(points, up, forward, tan, ndcBottom, screen, safe, scale, mid, out _))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            along = lo;
        }

        HeightsFit(points, up, forward, tan, ndcBottom, screen, safe, scale, along, out var lift);
        return (right * across) + (up * lift) + (forward * along);
    }

    protected override void Awake()
    {
        _refit = Refit;
        World.ScreenChanged += _refit;
    }

    protected override void Update()
    {
        if (_framedLevel is null || !ReferenceEquals(Level.current, _framedLevel) || World.ScreenVersion != _framedVersion)
        {
            Refit();
        }
    }

    protected override void OnDestroy()
    {
        if (_refit is not null)
        {
            World.ScreenChanged -= _refit;
            _refit = null;
        }
    }

    /// <summary>
    /// For a camera <paramref name="along"/> its view from the origin's plane, whether some height puts every
    /// point between the bottom band edge and its own top edge; <paramref name="lift"/> is the highest such.
    /// </summary>
    private static bool HeightsFit(
        IReadOnlyList<(Vector3 Point, float TopReserve)> points, Vector3 up, Vector3 forward, float tan, float ndcBottom,
        Screen screen, Rect safe, float scale, float along, out float lift)
    {
        var low = float.MinValue;
        var high = float.MaxValue;
        for (var i = 0; i < points.Count; i++)
        {
            var (p, top) = points[i];
            var depth = Vector3.Dot(p, forward) - along;
            var pu = Vector3.Dot(p, up);
            var ndcTop = Math.Clamp(((safe.Y + safe.Height - (top * scale)) / screen.Height * 2f) - 1f, ndcBottom, 1f);
            low = MathF.Max(low, pu - (ndcTop * tan * depth));
            high = MathF.Min(high, pu - (ndcBottom * tan * depth));
        }

        lift = high;
        return low <= high;
    }

    /// <summary>The trays' and the wall's corners below the top bar, the lane's far corners below the screen's top.</summary>
    private bool CollectPoints(Level level)
    {
        _points.Clear();
        var trays = level.trays;
        for (var i = 0; i < trays.Count; i++)
        {
            if (trays[i] is { IsDestroyed: false } tray && tray.GetComponent<Collider>() is { } collider)
            {
                AddBox(collider.Bounds, topReserve);
            }
        }

        if (_points.Count == 0)
        {
            return false;
        }

        if (level.mechanics is { IsDestroyed: false } mechanics && mechanics.finalWall is { } wall)
        {
            var wallCollider = wall.SceneObject.GetComponent<Collider>();
            var bounds = wallCollider?.Bounds ?? new Bounds(wall.Position, Vector3.Zero);
            AddBox(bounds, topReserve);
            if (mechanics.battleFieldStartPosition is { } start)
            {
                var z = start.Position.Z;
                _points.Add((new Vector3(bounds.Min.X, wall.Position.Y, z), laneTopReserve));
                _points.Add((new Vector3(bounds.Max.X, wall.Position.Y, z), laneTopReserve));
            }
        }

        return true;
    }

    private void AddBox(Bounds bounds, float reserve)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < 8; i++)
        {
            _points.Add((new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), reserve));
        }
    }
}
