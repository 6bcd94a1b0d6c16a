/*
 * Compares the drawing side's CameraRig with the engine's Camera by projecting the same points
 * through both, then sends the pixel back into the world as a ray. A second test needs no engine
 * camera and pins down which way right and up point, which two cameras mirrored alike would not
 * reveal.
 */
using System.Numerics;
using Sortie.Desktop.Rendering;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// The view the window draws with must put every point on the pixel the engine's camera does, since taps are
/// picked through the engine's camera: a tray must be where it is tapped.
/// </summary>
public class CameraRig_MatchesEngineCamera
{
    /// <summary>
    /// Each row is width and height in pixels, then pitch and field of view in degrees.
    /// </summary>
    public static TheoryData<int, int, float, float> Views => new()
    {
        // The game's own camera, in a portrait window, a tall full-HD one and a landscape one.
        { 540, 960, 52f, 50f },
        { 1080, 1920, 52f, 50f },
        { 1280, 720, 52f, 50f },
        { 600, 800, 20f, 75f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Points_project_to_the_engine_cameras_pixel_and_back_along_its_ray(int width, int height, float pitch, float fieldOfView)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var obj = new SceneObject(host.World, "Camera");
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        obj.Transform.Position = new Vector3(0.7f, 26f, -22f);
        // The angles are in radians, so a pitch of 52 degrees becomes about 0.908. The slight yaw
        // and the sideways position keep the view off the symmetric case, where a swapped sign in
        // x could go unnoticed.
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.05f, pitch * MathF.PI / 180f, 0f);
        var rig = new CameraRig(obj.Transform.Position, obj.Transform.Rotation, camera.FieldOfView, host.World.Screen.Aspect, camera.NearClip, camera.FarClip);

        Vector3[] points = [new(-2.4f, 0.25f, -2.5f), new(3.6f, 0f, -10f), new(0f, 2.6f, 1f), new(-4f, 0.5f, 25f), new(5f, 1f, -14f)];
        foreach (var point in points)
        {
            var engine = camera.WorldToScreenPoint(point);
            var drawn = rig.Project(point, width, height);
            Assert.InRange(drawn.X - engine.X, -0.01f, 0.01f);
            Assert.InRange(drawn.Y - engine.Y, -0.01f, 0.01f);
            Assert.InRange(drawn.Z - engine.Z, -1e-3f, 1e-3f);

            var ray = camera.ScreenPointToRay(new Vector2(drawn.X, drawn.Y));
            // The dot product is how far along the ray the point lies, so the next line measures
            // how far the ray passes from it, in world units.
            var along = Vector3.Dot(point - ray.Origin, ray.Direction);
            Assert.InRange(Vector3.Distance(ray.GetPoint(along), point), 0f, 2e-3f);
        }
    }

    [Fact]
    public void Screen_right_is_world_right_and_screen_up_is_away_from_the_camera()
    {
        // From 26 up, looking 52 degrees down, the view's middle meets the ground near z = -22 +
        // 26 / tan 52°, about -1.7, so the points tested lie close to it.
        var rig = new CameraRig(new Vector3(0f, 26f, -22f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 52f * MathF.PI / 180f), 50f, 540f / 960f, 0.3f, 1000f);
        var centre = rig.Project(new Vector3(0f, 0f, -5f), 540, 960);
        var right = rig.Project(new Vector3(1f, 0f, -5f), 540, 960);
        var far = rig.Project(new Vector3(0f, 0f, 0f), 540, 960);

        Assert.True(right.X > centre.X + 1f, "world +x must draw to the right: the view is not mirrored");
        Assert.True(far.Y > centre.Y + 1f, "farther along +z must draw higher up the screen");
    }
}
