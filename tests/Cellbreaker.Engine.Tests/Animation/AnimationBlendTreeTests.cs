/*
 * Checks how blend trees turn parameter values into one weight per child, on a line of thresholds
 * and on a plane of points. Each test builds a tree of still clips, asks for weights directly into
 * a stack buffer and compares them, with no animator or host involved. The buffer needs one slot
 * per child.
 */
using Cellbreaker.Engine.Animation;
using static Cellbreaker.Engine.Tests.Animation.AnimationTestKit;

namespace Cellbreaker.Engine.Tests.Animation;

public class AnimationBlendTreeTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.9f, 0f, 0.2f, 0.8f)]
    [InlineData(3f, 0f, 0f, 1f)]
    public void A_line_of_thresholds_blends_the_two_neighbours_and_clamps_outside(float x, float w0, float w1, float w2)
    {
        // Added out of order on purpose: thresholds sort themselves.
        var tree = BlendTree.Create1D("Line", "p")
            .AddChild(Still("run", 1f), 1f)
            .AddChild(Still("idle", 1f), 0f)
            .AddChild(Still("walk", 1f), 0.5f);
        // Slots follow the sorted thresholds, not the order of adding: idle at 0, walk at 0.5, run
        // at 1. An input of 0.9 lies 0.8 of the way from walk to run, giving walk 0.2 and run 0.8.
        Span<float> w = stackalloc float[3];
        tree.GetWeights(x, 0f, w);
        Assert.Equal(w0, w[0], 4);
        Assert.Equal(w1, w[1], 4);
        Assert.Equal(w2, w[2], 4);
    }

    [Fact]
    public void A_plane_of_points_gives_each_point_its_own_weight_and_always_sums_to_one()
    {
        var tree = BlendTree.Create2D("Grid", "x", "y");
        var points = new List<Vector2>();
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                // The grid spans -1 to 1 across and 0 to 1 up. Children keep the order they are
                // added, so the point at ix, iy has weight slot iy * 3 + ix.
                var p = new Vector2(ix - 1f, iy * 0.5f);
                points.Add(p);
                tree.AddChild(Still($"c{ix}{iy}", 1f), p);
            }
        Span<float> w = stackalloc float[9];
        for (int i = 0; i < points.Count; i++)
        {
            tree.GetWeights(points[i].X, points[i].Y, w);
            Assert.Equal(1f, w[i], 4);
        }

        tree.GetWeights(-0.5f, 0.5f, w); // half-way between two neighbours on a row
        // Slots 3 and 4 are the middle row's points at x = -1 and x = 0, which share the weight
        // equally.
        Assert.Equal(0.5f, w[3], 3);
        Assert.Equal(0.5f, w[4], 3);

        // The fixed seed makes a failure repeatable. Samples run from -2 to 2 and from -0.5 to
        // 1.5, so many fall outside the grid, where weights must still be non-negative and sum to
        // one.
        var rng = new System.Random(3);
        for (int k = 0; k < 200; k++)
        {
            float x = (float)(rng.NextDouble() * 4 - 2), y = (float)(rng.NextDouble() * 2 - 0.5);
            tree.GetWeights(x, y, w);
            float sum = 0f;
            foreach (var v in w)
            {
                Assert.True(v >= 0f);
                sum += v;
            }
            Assert.Equal(1f, sum, 4);
        }
    }

    [Fact]
    public void A_plane_refuses_two_children_at_one_point()
    {
        var tree = BlendTree.Create2D("Grid", "x", "y").AddChild(Still("a", 1f), 0f, 0f);
        Assert.Throws<ArgumentException>(() => tree.AddChild(Still("b", 1f), 0f, 0f));
    }
}
