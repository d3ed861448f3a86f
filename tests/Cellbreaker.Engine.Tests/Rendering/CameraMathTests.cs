/*
 * Pins down the camera's conversions between world, viewport and screen space, using points whose
 * answers can be worked out by hand. Each test creates its own host and gets a camera from
 * MakeCamera, then compares pixels, depths or ray directions. Screen x grows to the right, y grows
 * upwards and z carries the depth along the view. Later tests swap in a partial viewport, an
 * orthographic view or a render texture to show which size the pixels are measured against.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// The fixed 1280 by 720 screen puts the centre at (640, 360), the numbers the tests rely on.
    /// The setup callback runs last, so it can override the camera's defaults before the first
    /// conversion.
    /// </summary>
    private static Camera MakeCamera(Host host, Vector3 position, Vector3 euler, Action<Camera>? setup = null)
    {
        host.Input.ScreenSize = new Vector2(1280, 720);
        var go = new GameObject(host, "Cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        setup?.Invoke(cam);
        return cam;
    }

    /// <summary>
    /// A zero for y means that the vertical side is not checked. The chase camera row needs this:
    /// its view line meets the ground at z = -8 + 5 / tan 30°, about 0.66, so a point at z = 0
    /// falls a little below the centre.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, int, int> SidesOfTheScreen => new()
    {
        // camera pos, camera euler, world point, expected sign of (x - centre), of (y - centre)
        { Vector3.Zero, Vector3.Zero, new Vector3(2, 0, 10), +1, 0 },
        { Vector3.Zero, Vector3.Zero, new Vector3(-2, 0, 10), -1, 0 },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 10), 0, +1 },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, -2, 10), 0, -1 },
        // Turned to look along +X: its right is −Z.
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, -2), +1, 0 },
        { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(10, 0, 2), -1, 0 },
        // Above and behind, tilted down 30°, as a chase camera stands.
        { new Vector3(0, 5, -8), new Vector3(30, 0, 0), new Vector3(1.5f, 0, 0), +1, 0 },
    };

    [Theory]
    [MemberData(nameof(SidesOfTheScreen))]
    public void World_points_land_on_the_expected_side_of_the_screen(Vector3 camPos, Vector3 camEuler, Vector3 point, int sx, int sy)
    {
        var host = TestHost.Create();
        var cam = MakeCamera(host, camPos, camEuler);
        var s = cam.WorldToScreenPoint(point);
        float dx = s.X - 640f, dy = s.Y - 360f;
        // Rotated cameras give results with rounding error, so anything within one pixel of the
        // centre counts as centred before the sign is taken.
        Assert.Equal(sx, Math.Abs(dx) < 1f ? 0 : Math.Sign(dx));
        if (sy != 0) Assert.Equal(sy, Math.Sign(dy));
        Assert.True(s.Z > 0f, "a point in front has a positive depth");
    }

    [Fact]
    public void Screen_point_depth_is_the_distance_along_the_view()
    {
        var host = TestHost.Create();
        var cam = MakeCamera(host, new Vector3(1, 2, 3), Vector3.Zero);
        // The camera stands at z = 3 and looks along +Z, so z = 13 is 10 units ahead, and z = -5
        // further down is 8 units behind. Sharing x and y with the camera puts the point at the
        // screen centre.
        var s = cam.WorldToScreenPoint(new Vector3(1, 2, 13));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        Assert.Equal(10f, s.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 2, -5)).Z < 0f, "a point behind has a negative depth");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 45f, 0f)]
    [InlineData(-35f, 200f, 0f)]
    public void A_ray_through_the_centre_runs_along_the_camera_forward(float pitch, float yaw, float roll)
    {
        var host = TestHost.Create();
        var cam = MakeCamera(host, new Vector3(3, 4, 5), new Vector3(pitch, yaw, roll));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        var fwd = cam.transform.forward;
        Assert.True(Vector3.Dot(ray.direction, fwd) > 0.9999f, $"ray {ray.direction} vs forward {fwd}");
        // The ray starts on the near plane and not at the camera itself, so its offset along the
        // forward direction must equal the near clip distance.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, fwd), 3);
    }

    [Fact]
    public void A_ray_through_the_right_edge_leans_to_the_camera_right()
    {
        var host = TestHost.Create();
        // Turned by 90° the camera's right is -Z, so a ray left in camera space without the
        // rotation would fail. The 0.3 bound checks the side and not an exact field of view.
        var cam = MakeCamera(host, Vector3.Zero, new Vector3(0, 90, 0));
        var ray = cam.ScreenPointToRay(new Vector2(1280, 360));
        Assert.True(Vector3.Dot(ray.direction, cam.transform.right) > 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Viewport_to_world_undoes_world_to_viewport(bool ortho)
    {
        var host = TestHost.Create();
        var cam = MakeCamera(host, new Vector3(2, 10, -4), new Vector3(50, 30, 0), c => { c.orthographic = ortho; c.orthographicSize = 12f; });
        var points = new[] { new Vector3(0, 0, 0), new Vector3(5, 1, 3), new Vector3(-4, 2, 8) };
        foreach (var p in points)
        {
            var v = cam.WorldToViewportPoint(p);
            // The viewport point's z holds the depth, which is what lets a flat position be turned
            // back into one world point in both projections.
            var back = cam.ViewportToWorldPoint(v);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void A_camera_on_the_right_half_puts_its_centre_at_three_quarters_of_the_screen()
    {
        var host = TestHost.Create();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero, c => c.rect = new Rect(0.5f, 0f, 0.5f, 1f));
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The rectangle starts at 0.5 and is 0.5 wide, so its centre is 0.5 + 0.25 = 0.75 of 1280,
        // or 960. The aspect comes from the 640 by 720 pixels covered, not from the whole screen.
        Assert.Equal(960f, s.X, 2);
        Assert.Equal(640f / 720f, cam.aspect, 3);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var host = TestHost.Create();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero, c => { c.orthographic = true; c.orthographicSize = 5f; });
        // With a half height of 5, y = 5 lies on the top edge; the half width is 5 * 1280 / 720,
        // about 8.89. The depths 50 and 3 differ on purpose, since distance must not change an
        // orthographic position.
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 50));
        var right = cam.WorldToScreenPoint(new Vector3(5 * 1280f / 720f, 0, 3));
        Assert.Equal(720f, top.Y, 1);
        Assert.Equal(1280f, right.X, 1);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_measures_pixels_of_the_texture()
    {
        var host = TestHost.Create();
        // The 256 by 128 texture replaces the 1280 by 720 screen as the measure, giving a centre
        // of (128, 64) and an aspect of 2.
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero, c => c.targetTexture = new RenderTexture(256, 128));
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(128f, s.X, 2);
        Assert.Equal(64f, s.Y, 2);
        Assert.Equal(2f, cam.aspect, 3);
    }
}
