/*
 * Exercises the tracker that keeps draw entries in step with the mesh renderers of a RenderWorld.
 * Moving renderers are found in its Dynamic list and still ones in chunks keyed by cell. Sync
 * reads the world and marks the chunks that changed, ChunksRebuilt tells the tracker that those
 * have been dealt with, and GatherInstances then fills the groups for one layer mask and frustum.
 * The tests play the part of the drawing code by making these calls in that order.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Rendering;

public class DrawTrackerTests
{
    /// <summary>
    /// Searches the dynamic entries first and then the members of each chunk. It throws when the
    /// renderer is in neither, so a lost one fails the test by name; look a chunk up before
    /// switching its renderer off.
    /// </summary>
    private static DrawEntry EntryOf(DrawTracker tracker, MeshRenderer r)
    {
        foreach (var e in tracker.Dynamic) if (e.Renderer == r) return e;
        foreach (var c in tracker.Chunks)
            foreach (var e in c.Members) if (e.Renderer == r) return e;
        throw new Xunit.Sdk.XunitException($"{r.name} is not tracked");
    }

    /// <summary>
    /// One frame as the tracker sees it. To learn what a change dirtied, the wall checks call Sync
    /// alone, read DirtyChunks, and call ChunksRebuilt afterwards.
    /// </summary>
    private static void Frame(DrawTracker tracker, RenderWorld world)
    {
        tracker.Sync(world);
        tracker.ChunksRebuilt();
    }

    [Fact]
    public void What_changed_through_a_parent_a_material_a_shape_or_a_layer_is_seen_though_untouched_renderers_are_skipped()
    {
        var host = TestHost.Create();
        var world = RenderWorld.Of(host);
        var tracker = new DrawTracker();
        var rig = new GameObject(host, "rig").transform;
        var limb = new GameObject(host, "limb");
        limb.transform.SetParent(rig, false);
        limb.transform.localPosition = new Vector3(0, 1, 0);
        var arm = limb.AddComponent<MeshRenderer>();
        var skin = new Material("skin", Color.white);
        arm.sharedMaterial = skin;
        var wall = new GameObject(host, "wall").AddComponent<MeshRenderer>();
        wall.isStatic = true;
        var brick = new Material("brick", Color.red);
        wall.sharedMaterial = brick;

        Frame(tracker, world);
        Assert.Contains(tracker.Dynamic, e => e.Renderer == arm);
        var wallChunk = EntryOf(tracker, wall).Chunk;
        Assert.NotNull(wallChunk);
        Frame(tracker, world);
        Assert.Empty(tracker.DirtyChunks);

        // Neither the arm nor its own transform is touched here: the move arrives through the
        // parent and the colour through the shared material. The limb sits at local (0, 1, 0), so
        // its world position becomes (5, 1, 0).
        rig.position = new Vector3(5, 0, 0);
        skin.color = Color.green;
        Frame(tracker, world);
        var e = EntryOf(tracker, arm);
        Assert.Equal(new Vector3(5, 1, 0), e.Matrix.Translation);
        Assert.Equal(new Vector3(5, 1, 0), e.Bounds.center);
        Assert.Equal(Color.green, e.Color);

        // A still wall repainted leaves its merged chunk, which is rebuilt.
        brick.color = Color.blue;
        tracker.Sync(world);
        Assert.Contains(wallChunk, tracker.DirtyChunks);
        Assert.Equal(Color.blue, EntryOf(tracker, wall).Color);
        tracker.ChunksRebuilt();

        // A mesh 3 units high has a half height of 1.5, the value the bounds extents must show.
        arm.meshSize = new Vector3(1, 3, 1);
        limb.layer = 4;
        Frame(tracker, world);
        e = EntryOf(tracker, arm);
        Assert.Equal(1.5f, e.Bounds.extents.Y, 3);
        Assert.Equal(4, e.Layer);

        // Gathered for a camera that sees layer 4, the arm is one instance; a camera without it sees none.
        var eye = new GameObject(host, "eye");
        // Ten units in front of the arm and facing +Z, so the arm is in view. The wall is held by
        // a chunk and adds nothing to the instance count.
        eye.transform.position = new Vector3(5, 1, -10);
        host.Input.ScreenSize = new Vector2(1280, 720);
        var cam = eye.AddComponent<Camera>();
        tracker.GatherInstances(world, -1, cam.frustum);
        Assert.Equal(1, tracker.Groups.Sum(g => g.Count));
        // The mask clears only bit 4, the arm's layer.
        tracker.GatherInstances(world, ~(1 << 4), cam.frustum);
        Assert.Equal(0, tracker.Groups.Sum(g => g.Count));

        // Gone from the world, gone from its chunk; back again, tracked afresh.
        var chunk = EntryOf(tracker, wall).Chunk;
        Assert.NotNull(chunk);
        wall.gameObject.SetActive(false);
        tracker.Sync(world);
        Assert.Contains(chunk, tracker.DirtyChunks);
        tracker.ChunksRebuilt();
        Assert.DoesNotContain(tracker.Chunks, c => c.Members.Exists(m => m.Renderer == wall));
        wall.gameObject.SetActive(true);
        Frame(tracker, world);
        Assert.Equal(Color.blue, EntryOf(tracker, wall).Color);
        host.DestroyImmediate(limb);
        Frame(tracker, world);
        Assert.DoesNotContain(tracker.Dynamic, d => d.Renderer == arm);
    }

    [Fact]
    public void A_chunk_left_empty_serves_the_next_cell_and_a_crowd_outgrows_a_group_at_once()
    {
        var host = TestHost.Create();
        var world = RenderWorld.Of(host);
        var tracker = new DrawTracker();
        var bench = new GameObject(host, "bench").AddComponent<MeshRenderer>();
        bench.isStatic = true;
        Frame(tracker, world);
        var first = EntryOf(tracker, bench).Chunk!;
        // The key is kept apart from its chunk because the emptied chunk may serve the next cell,
        // and its key would then be the new one.
        var firstKey = first.Key;

        // Moved three cells on and still again: its old chunk empties, and the new cell's is its own.
        bench.transform.position = new Vector3(DrawTracker.CellSize * 3.5f, 0, 0);
        Frame(tracker, world);
        // A renderer that has just moved need not join a chunk at once, so frames are run until it
        // does. The cap of 3000 makes a bench that never settles fail instead of hanging the test.
        for (int i = 0; i < 3000 && EntryOf(tracker, bench).Chunk is null; i++) Frame(tracker, world);
        var second = EntryOf(tracker, bench).Chunk!;
        Assert.NotEqual(firstKey, second.Key);
        Assert.Equal(3, second.Key.CellX);
        Assert.Single(tracker.Chunks);
        Assert.Same(bench, second.Members.Single().Renderer);

        // A hundred people in view: all of them in one group, none lost when it grows.
        var eye = new GameObject(host, "eye");
        eye.transform.position = new Vector3(0, 40, 0);
        eye.transform.localEulerAngles = new Vector3(90, 0, 0);
        host.Input.ScreenSize = new Vector2(1280, 720);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 90f;
        // The integer division lays out ten rows of ten, with x and z from -5 to 4. From 40 units
        // up with a 90° field of view, the camera sees 40 units to either side vertically, so
        // everyone is in view.
        for (int i = 0; i < 100; i++)
            new GameObject(host, "p" + i).AddComponent<MeshRenderer>().transform.position = new Vector3(i % 10 - 5, 0, i / 10 - 5);
        Frame(tracker, world);
        tracker.GatherInstances(world, -1, cam.frustum);
        // Single fails if the crowd is split over two groups. The matrix array may be longer than
        // the count, so readers must go by Count.
        var group = tracker.Groups.Single(g => g.Count > 0);
        Assert.Equal(100, group.Count);
        Assert.True(group.Matrices.Length >= 100);
    }
}
