/*
 * Checks that systems are created per host on demand and run in a fixed order, whatever order the
 * code first asks for them.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.Core;

public class HostSystemTests
{
    [Fact]
    public void Systems_step_in_the_declared_order_whichever_a_scene_uses_first()
    {
        var host = TestHost.Create();
        // Requested in nearly the reverse of the expected order, so a list kept in order of
        // creation would fail.
        var ui = EventSystem.For(host);
        var animation = AnimationSystem.Of(host);
        new AdNetwork(new AdNetworkSettings()).AttachTo(host);
        var render = RenderWorld.Of(host);

        var order = host.Systems.Select(s => s.GetType().Name).ToArray();
        Assert.Equal(new[] { "AdNetworkHostSystem", "RenderWorld", "AnimationSystem", "EventSystem" }, order);
        Assert.Same(ui, host.System<EventSystem>());
        Assert.Same(animation, host.System<AnimationSystem>());
        Assert.Same(render, host.System<RenderWorld>());
    }

    [Fact]
    public void Each_host_has_its_own_systems()
    {
        var a = TestHost.Create();
        var b = TestHost.Create();
        Assert.NotSame(a.System<AnimationSystem>(), b.System<AnimationSystem>());
        // Asking for one system creates just that one, and nothing appears on the other host.
        Assert.Single(a.Systems);
        Assert.Empty(b.Systems.OfType<EventSystem>());
    }
}
