/*
 * Checks the camera's conversions between world and screen, its projection matrix, and the choice
 * of a world's main camera. Screen points are pixels with the origin at the bottom left, and their
 * Z is the depth in world units along the view direction, which ScreenToWorld needs to find the
 * point again. MakeCamera places a camera in a fresh headless host, whose screen supplies the size
 * and aspect.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Adds an enabled camera on its own object. Angles are in degrees, and with zero rotation it
    /// looks along +z.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler)
    {
        var go = host.World.CreateObject("Main Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.Add(new Camera());
    }

    /// <summary>
    /// Camera position, camera angles and a world point. New points must lie in front of their
    /// camera, because the test asserts a positive depth: the second has 4 - (-10) = 14.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(0, 0, 0) },
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(2.5f, -3f, 4f) },
        { new Vector3(1, 2, -8), new Vector3(10, 30, 0), new Vector3(-1f, 5f, 3f) },
        { new Vector3(0, 50, -12), new Vector3(-15, 0, 5), new Vector3(2f, 47f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_at_that_depth_returns_the_point(Vector3 cameraPosition, Vector3 cameraEuler, Vector3 point)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, cameraPosition, cameraEuler);

        var screen = camera.WorldToScreen(point);
        var back = camera.ScreenToWorld(screen);

        Assert.True(screen.Z > 0f, "the point lies in front of the camera");
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
        // The projection matrix is the same mapping the conversions use.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewProjectionMatrix);
        // Dividing by W gives -1 to 1 across the screen, which is moved to 0 to 1 and scaled to
        // pixels; 0 lands on half the width. In this perspective projection W itself is the view
        // depth, so it must equal screen.Z.
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * camera.ScreenSize.X, 2);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * camera.ScreenSize.Y, 2);
        Assert.Equal(screen.Z, clip.W, 3);
    }

    [Fact]
    public void The_screen_centre_ray_is_the_camera_forward_from_the_near_plane()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(1, 2, -8), new Vector3(10, 30, 0));
        // Half the screen size is the exact centre, where the ray has no sideways part. The ray
        // starts on the near plane, not at the camera's position.
        var ray = camera.ScreenRay(camera.ScreenSize / 2f);

        Assert.True(Vector3.Distance(ray.Direction, camera.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(ray.Origin, camera.Position + camera.Forward * camera.NearPlane) < 1e-4f);
    }

    [Fact]
    public void Screen_axes_follow_the_camera_right_and_up_and_depth_is_positive_in_front_only()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var centre = camera.WorldToScreen(Vector3.Zero);

        Assert.Equal(camera.ScreenSize.X / 2f, centre.X, 2);
        Assert.Equal(camera.ScreenSize.Y / 2f, centre.Y, 2);
        // From the camera at z = -10 to the origin is a depth of 10.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(camera.WorldToScreen(new Vector3(1, 0, 0)).X > centre.X, "+x is to the camera's right");
        Assert.True(camera.WorldToScreen(new Vector3(0, 1, 0)).Y > centre.Y, "+y is up with the origin bottom-left");
        Assert.True(camera.WorldToScreen(new Vector3(0, 0, -20)).Z < 0f, "behind the camera is negative depth");

        // Turned to face the other way (0, 180, 0), world +x is on the camera's left.
        camera.Transform.Position = new Vector3(0, 0, 10);
        // From z = 10 the turned camera looks back along -z, so the origin is still in front of it
        // and the two X values can be compared.
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        Assert.True(camera.WorldToScreen(new Vector3(1, 0, 0)).X < camera.WorldToScreen(Vector3.Zero).X);
    }

    [Fact]
    public void Aspect_and_screen_points_follow_the_screen_size()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0, 0, -10), Vector3.Zero);
        var point = new Vector3(2, 3, 0);
        var before = camera.WorldToScreen(point);

        // Twice the host's starting size of 540 by 1170, which the test relies on. The aspect
        // stays the same, so the point keeps its relative place and its pixel coordinates double.
        host.Screen.SetSize(1080, 2340);

        Assert.Equal(1080f / 2340f, camera.Aspect, 5);
        var after = camera.WorldToScreen(point);
        Assert.Equal(before.X * 2f, after.X, 1);
        Assert.Equal(before.Y * 2f, after.Y, 1);
        Assert.True(Vector3.Distance(point, camera.ScreenToWorld(after)) < 1e-3f);
    }

    /// <summary>
    /// Depth runs from 0 at the near plane to 1 at the far plane, not from -1 to 1. The camera
    /// stands at the origin looking along +z, so the planes are at z = 0.5 and z = 200.
    /// </summary>
    [Fact]
    public void Projection_maps_the_near_and_far_planes_to_depth_zero_and_one()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        camera.NearPlane = 0.5f;
        camera.FarPlane = 200f;
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1f), camera.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1f), camera.ViewProjectionMatrix);
        Assert.Equal(0f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        // 300 lies beyond the far plane of 200, so the setter must refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearPlane = 300f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
    }

    /// <summary>
    /// A camera flagged main wins over one added earlier without the flag; if there is none, an
    /// enabled unflagged camera is used. The second camera leaves IsMain alone, so the test relies
    /// on the flag being set by default.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_first_enabled_one_flagged_main()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.World.MainCamera());
        var helper = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        helper.IsMain = false;
        Assert.Same(helper, host.World.MainCamera()); // the only one
        var main = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, host.World.MainCamera());

        // Deactivation counts at once, with no step in between; after Destroy the test steps a
        // frame before it looks again.
        main.GameObject.SetActive(false);
        Assert.Same(helper, host.World.MainCamera());
        main.GameObject.SetActive(true);
        main.Destroy();
        host.Step();
        Assert.Same(helper, host.World.MainCamera());
    }

    /// <summary>
    /// At depth 0 the perspective division would divide by zero. The conversion must still give
    /// finite pixels, keep the depth at exactly 0, and lead back to the camera's own plane at z =
    /// 0.
    /// </summary>
    [Fact]
    public void A_point_in_the_camera_plane_converts_without_producing_nan()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var screen = camera.WorldToScreen(new Vector3(1, 0, 0));
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y));
        Assert.Equal(0f, screen.Z);
        Assert.True(MathUtil.Approximately(camera.ScreenToWorld(new Vector3(10, 10, 0)).Z, 0f));
    }
}
