using Cellbreaker.Engine.Animation;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

[Collection("GameStatics")]
public sealed class FightTargetTests
{
    public FightTargetTests() => GameStatics.ResetAll();

    private static void StrikeAndWait(Host host, FightingSystem fighting)
    {
        fighting.TriggerBtn("punch");
        Seconds(host, 1.5f);
        Assert.False(FightingSystem.isHitting);
    }

    [Fact]
    public void The_target_is_the_first_enemy_in_the_list_not_the_closest_and_the_list_forgets_the_dead()
    {
        var host = NewHost();
        var (fighting, _) = Manager(host);
        var body = new GameObject(host, "Player") { tag = "Player" };
        CharacterRigs.Walker(body, RigStyle.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        fighting.player1 = body;

        var far = Target(host, "Enemy", new Vector3(0, 0.9f, 25));
        var near = Target(host, "Enemy", new Vector3(0, 0.9f, 2));
        var third = Target(host, "Enemy", new Vector3(4, 0.9f, 4));
        Frames(host, 2);
        Assert.Equal(new[] { far.gameObject, near.gameObject, third.gameObject }, fighting.enemies);
        Assert.Null(FightingSystem.nearestEnemy);

        StrikeAndWait(host, fighting);
        Assert.Same(far.gameObject, FightingSystem.nearestEnemy);

        // The aimed enemy dies: the list drops it at once, the aim keeps it until the next strike.
        far.ApplyDamage1(100f, "hand");
        host.Step(Dt);
        Assert.Equal(new[] { near.gameObject, third.gameObject }, fighting.enemies);
        Assert.Same(far.gameObject, FightingSystem.nearestEnemy);

        StrikeAndWait(host, fighting);
        Assert.Same(near.gameObject, FightingSystem.nearestEnemy);
    }
}
