using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The view and projection that draw the World exactly as the engine's camera sees it. The engine looks
/// along +z (left-handed); OpenGL looks along -z, so the view flips z. Picking uses the engine's own
/// <c>Camera.ScreenPointToRay</c>, and these matrices project every point to the same pixel it does.
/// Matrices are System.Numerics (row vectors), whose memory is the column-major order OpenGL reads.
/// </summary>
internal readonly struct CameraRig
{
    public CameraRig(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Position = position;
        Rotation = rotation;
        View = Matrix4x4.CreateTranslation(-position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation))
            * Matrix4x4.CreateScale(1f, 1f, -1f);
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        Projection = new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Where a world point lands, in pixels from the lower left of a screen this size; z is its distance along the view.</summary>
    public Vector3 Project(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f * width, ((clip.Y / w) + 1f) * 0.5f * height, clip.W);
    }
}
