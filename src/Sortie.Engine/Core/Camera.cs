using System.Numerics;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Core;

/// <summary>
/// A perspective (or orthographic) camera looking along its transform's forward axis (+z local), with
/// +y local up on screen and +x local to the right. Screen points are pixels from the lower left.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is between 0 and 180 degrees.");
            }

            _fieldOfView = value;
        }
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The ray from the camera through a screen point, for the current screen size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        var ndcX = ((screenPoint.X / screen.Width) * 2f) - 1f;
        var ndcY = ((screenPoint.Y / screen.Height) * 2f) - 1f;
        var t = Transform;
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * screen.Aspect;
            var origin = t.Position + (t.Right * (ndcX * halfW)) + (t.Up * (ndcY * halfH));
            return new Ray(origin + (t.Forward * NearClip), t.Forward);
        }

        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * screen.Aspect, ndcY * tan, 1f);
        var dir = t.TransformDirection(local);
        return new Ray(t.Position + (Vector3.Normalize(dir) * NearClip), dir);
    }

    /// <summary>
    /// Projects a world point to the screen: x and y in pixels from the lower left, z the distance in front
    /// of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var screen = World.Screen;
        var t = Transform;
        var rel = Transform.Rotate(worldPoint - t.Position, Quaternion.Inverse(t.Rotation));
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = rel.X / (OrthographicSize * screen.Aspect);
            ndcY = rel.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(rel.Z) < 1e-6f ? 1e-6f : rel.Z;
            ndcX = rel.X / (z * tan * screen.Aspect);
            ndcY = rel.Y / (z * tan);
        }

        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, rel.Z);
    }

    /// <summary>The screen rectangle (pixels from the lower left) that a world box covers: its eight corners projected.</summary>
    public Rect WorldToScreenRect(Bounds box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        EncloseOnScreen(box, ref min, ref max);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Widens <paramref name="min"/> and <paramref name="max"/> (screen pixels) to take in a world box's eight projected corners.</summary>
    public void EncloseOnScreen(Bounds box, ref Vector2 min, ref Vector2 max)
    {
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
    }

    protected internal override void OnEnable() => World.RegisterCamera(this);

    protected internal override void OnDisable() => World.UnregisterCamera(this);
}
