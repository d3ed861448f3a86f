/*
 * Checks what cameras see and which renderers the engine keeps track of. The frustum tests compare
 * boxes with a camera directly, while the renderer tests build objects, advance the host with Step
 * and then read isVisible, because that answer belongs to the last finished frame. Further tests
 * follow the render world's list through activation and destruction, the choice of main camera,
 * world bounds under rotation, and the split between shared and own materials. Every test creates
 * its own host, so no objects carry over between them.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Fixes the screen at 1280×720 so that the width of the view is known, then adds a new camera
    /// at the default position. Repeated calls on one host give separate cameras at the same place,
    /// told apart by tag and depth.
    /// </summary>
    private static Camera CameraAtOrigin(Host host, string tag = "MainCamera")
    {
        host.Input.ScreenSize = new Vector2(1280, 720);
        var go = new GameObject(host, "Cam") { tag = tag };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The straddling row can be checked by hand: at z = 5 a vertical field of 60° reaches 5 × tan
    /// 30° ≈ 2.89 up, and 2.89 × 16/9 ≈ 5.13 sideways. That box is centred at x = 5.5, outside the
    /// view, but starts at 4.5, inside it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        // box centre, box size, seen by a camera at the origin looking along +Z (fov 60, far 1000)
        { new Vector3(0, 0, 10), Vector3.One, true },
        { new Vector3(0, 0, -10), Vector3.One, false },
        { new Vector3(0, 0, 2000), Vector3.One, false },
        { new Vector3(30, 0, 10), Vector3.One, false },
        { new Vector3(0, 30, 10), Vector3.One, false },
        // Straddling the edge of the view: partly inside counts.
        { new Vector3(5.5f, 0, 5), new Vector3(2, 1, 1), true },
        // Around the camera itself.
        { Vector3.Zero, new Vector3(50, 50, 50), true },
        // Between the camera and the near plane only.
        { new Vector3(0, 0, 0.1f), new Vector3(0.1f, 0.1f, 0.1f), false },
    };

    /// <summary>
    /// Each row is asked twice, through the camera's own frustum and through the extracted planes,
    /// so the two routes have to agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void Frustum_test_keeps_boxes_in_view_and_drops_the_rest(Vector3 centre, Vector3 size, bool seen)
    {
        var host = TestHost.Create();
        var cam = CameraAtOrigin(host);
        Assert.Equal(seen, cam.frustum.Intersects(new Bounds(centre, size)));
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.Equal(seen, GeometryUtility.TestPlanesAABB(planes, new Bounds(centre, size)));
    }

    [Fact]
    public void Renderers_know_after_a_frame_whether_a_camera_sees_them()
    {
        var host = TestHost.Create();
        var cam = CameraAtOrigin(host);
        var ahead = new GameObject(host, "ahead");
        ahead.transform.position = new Vector3(0, 0, 10);
        var seen = ahead.AddComponent<MeshRenderer>();
        var behind = new GameObject(host, "behind");
        behind.transform.position = new Vector3(0, 0, -10);
        var unseen = behind.AddComponent<MeshRenderer>();
        var hiddenLayer = new GameObject(host, "layered") { layer = 5 };
        hiddenLayer.transform.position = new Vector3(0, 0, 10);
        var masked = hiddenLayer.AddComponent<MeshRenderer>();
        // Clears bit 5 and leaves the other layers on. The layered object stands exactly where the
        // visible one does, so the mask alone can hide it.
        cam.cullingMask = ~(1 << 5);

        host.Step(TestHost.Frame);
        Assert.True(seen.isVisible);
        Assert.False(unseen.isVisible);
        Assert.False(masked.isVisible);

        // Turning around swaps them; a disabled renderer is never visible.
        cam.transform.eulerAngles = new Vector3(0, 180, 0);
        host.Step(TestHost.Frame);
        Assert.False(seen.isVisible);
        Assert.True(unseen.isVisible);
        unseen.enabled = false;
        host.Step(TestHost.Frame);
        Assert.False(unseen.isVisible);

        // No enabled camera: nothing is visible.
        unseen.enabled = true;
        // The renderer is switched on again first, so that the missing camera is the sole reason
        // for the false answer.
        cam.enabled = false;
        host.Step(TestHost.Frame);
        Assert.False(unseen.isVisible);
    }

    /// <summary>
    /// Reading isVisible is what puts a renderer under watch; from then on its answer is refreshed
    /// at the end of a frame. The test follows WatchedCount to show that unasked renderers add
    /// nothing to it.
    /// </summary>
    [Fact]
    public void Only_renderers_asked_about_are_tested_each_frame_and_they_answer_for_the_cameras_at_the_frames_end()
    {
        var host = TestHost.Create();
        var cam = CameraAtOrigin(host);
        MeshRenderer Ahead(string name)
        {
            var go = new GameObject(host, name);
            go.transform.position = new Vector3(0, 0, 10);
            return go.AddComponent<MeshRenderer>();
        }
        // These fifty are in plain view but their isVisible is not read, so they must not appear
        // in WatchedCount.
        for (int i = 0; i < 50; i++) Ahead("crowd" + i);
        var asked = Ahead("asked");
        host.Step(TestHost.Frame);

        // The first question comes after the frame has ended and must still be answered for that
        // frame.
        Assert.True(asked.isVisible);
        var world = RenderWorld.Of(host);
        Assert.Equal(1, world.WatchedCount);

        // The camera turns during a frame: the answer is the frame's end, not the middle of the next.
        cam.transform.eulerAngles = new Vector3(0, 180, 0);
        // The camera already faces away, yet the answer stays true until the next Step brings a
        // new frame's end.
        Assert.True(asked.isVisible);
        host.Step(TestHost.Frame);
        Assert.False(asked.isVisible);

        // One that came in after the frame ended was not seen in it.
        cam.transform.eulerAngles = Vector3.Zero;
        host.Step(TestHost.Frame);
        var late = Ahead("late");
        Assert.False(late.isVisible);
        host.Step(TestHost.Frame);
        Assert.True(late.isVisible);

        // Leaving the world ends the testing; back again, it is asked about afresh.
        asked.gameObject.SetActive(false);
        Assert.False(asked.isVisible);
        // The one still watched is "late"; "asked" dropped out when its object was deactivated.
        Assert.Equal(1, world.WatchedCount);
        asked.gameObject.SetActive(true);
        host.Step(TestHost.Frame);
        Assert.True(asked.isVisible);
        Assert.Equal(2, world.WatchedCount);
    }

    /// <summary>
    /// Membership changes at once with SetActive and Destroy, with no Step in between.
    /// </summary>
    [Fact]
    public void Inactive_and_destroyed_objects_leave_the_render_world()
    {
        var host = TestHost.Create();
        var world = RenderWorld.Of(host);
        var a = new GameObject(host, "a");
        var ra = a.AddComponent<MeshRenderer>();
        var b = new GameObject(host, "b");
        b.AddComponent<MeshRenderer>();
        var c = new GameObject(host, "c");
        var rc = c.AddComponent<MeshRenderer>();
        Assert.Equal(3, world.Renderers.Count);

        a.SetActive(false);
        Assert.Equal(2, world.Renderers.Count);
        Assert.DoesNotContain(ra, world.Renderers);
        host.Destroy(b);
        Assert.Single(world.Renderers);
        Assert.Same(rc, world.Renderers[0]);

        // Reactivation puts the same renderer instance back in the list, which the last assertion
        // relies on once c is gone.
        a.SetActive(true);
        Assert.Equal(2, world.Renderers.Count);
        host.Destroy(c);
        Assert.Same(ra, Assert.Single(world.Renderers));
    }

    [Fact]
    public void Main_camera_is_the_deepest_enabled_camera_tagged_MainCamera()
    {
        var host = TestHost.Create();
        Assert.Null(Cameras.Main(host));
        var low = CameraAtOrigin(host);
        var high = CameraAtOrigin(host);
        high.depth = 3;
        var untagged = CameraAtOrigin(host, "Untagged");
        // Deeper than both tagged cameras, so a choice made by depth alone would pick this one and
        // fail.
        untagged.depth = 10;
        Assert.Same(high, Cameras.Main(host));

        high.enabled = false;
        Assert.Same(low, Cameras.Main(host));
        high.enabled = true;
        high.gameObject.SetActive(false);
        Assert.Same(low, Cameras.Main(host));
        host.Destroy(low.gameObject);
        // Of the tagged cameras one is destroyed and the other sits on an inactive object. The
        // untagged one is still enabled but does not stand in for them.
        Assert.Null(Cameras.Main(host));

        var order = new List<Camera>();
        high.gameObject.SetActive(true);
        Cameras.GetAllCameras(host, order);
        // Sorted by rising depth, 3 before 10, with no regard to the tag.
        Assert.Equal(new[] { high, untagged }, order);
    }

    /// <summary>
    /// The mesh centre (1, 0, 0) turns to (0, 0, −1), which moves the box centre from (1, 2, 3) to
    /// (1, 2, 2). The half-size (1, 0.5, 0.5) swaps its X and Z and becomes (0.5, 0.5, 1).
    /// </summary>
    [Fact]
    public void Renderer_bounds_follow_rotation_scale_and_mesh_size()
    {
        var host = TestHost.Create();
        var go = new GameObject(host, "limb");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.meshSize = new Vector3(2, 1, 1);
        r.meshCenter = new Vector3(1, 0, 0);
        var b = r.bounds;
        // Local +X turns to world −Z under a 90° yaw.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 2), b.center) < 1e-4f, b.ToString());
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 1f), b.extents) < 1e-4f, b.ToString());
    }

    [Fact]
    public void Shared_material_dresses_every_renderer_but_an_own_copy_stays_apart()
    {
        var host = TestHost.Create();
        var shared = new Material("body");
        var a = new GameObject(host, "a").AddComponent<MeshRenderer>();
        var b = new GameObject(host, "b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        var skin = new Texture2D("skin", 1, 1, new byte[] { 255, 0, 0, 255 });
        shared.mainTexture = skin;
        Assert.Same(skin, b.sharedMaterial!.mainTexture);

        // Reading material, unlike sharedMaterial, gives this renderer a copy of its own. The copy
        // keeps the skin set earlier, and the new colour does not reach b.
        a.material.color = Color.red;
        Assert.Equal(Color.white, b.color);
        Assert.Equal(Color.red, a.color);
        Assert.Same(skin, a.material.mainTexture);
        Assert.NotSame(shared, a.sharedMaterial);
    }
}
