/*
 * Places a player's hand at a freshly built prop, opens the strike window and checks that one step
 * lowers the prop's health. The host has no ground, and the exact damage is not checked, only that
 * there is some.
 */
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

/// <summary>A player's limb in a strike window reaches every breakable prop kind.</summary>
public sealed class PropsBlowTests
{
    [Theory]
    [InlineData("bench")]
    [InlineData("bin")]
    [InlineData("postbox")]
    public void A_punch_in_the_strike_window_damages_the_prop(string kindName)
    {
        var kind = kindName switch { "bench" => PropKit.Kind.Bench, "bin" => PropKit.Kind.Bin, _ => PropKit.Kind.PostBox };
        var host = NewHost(ground: false);
        var holder = new GameObject(host, "Props");
        var prop = PropKit.Create().Build(host, holder.transform, kind, "Prop", Vector3.Zero, 0f);
        var obstacle = prop.GetComponentInChildren<Obstacles>()!;
        var (root, _) = Striker(host, "Player", "hand", obstacle.transform.position + new Vector3(0f, 0.6f, 0.1f));
        var window = root.AddComponent<AnimationEvents>();
        host.Step(Dt);
        // Read after a first step, so only what happens once the window is open counts as the
        // blow.
        int before = obstacle.health;

        // Both flags go up before the step, so the contact is judged with a punch under way and
        // its window open.
        FightState.Of(host).punch = true;
        window.canSendDamage = true;
        host.Step(Dt);

        Assert.True(obstacle.health < before, $"{kind} took no damage");
    }
}
