/*
 * Checks what wakes an idle wanderer: the player's touch, not his nearness and not the touch of
 * another enemy. Each test builds its own host, sets up a camera and a bare capsule as the player,
 * adds enemies from the game's templates, steps the world and reads the EnemyAI state. The player
 * is moved by writing his transform, so the frames stepped afterwards are what turn the new
 * overlap into a reaction.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

public sealed class EnemyWakeTests
{
    /// <summary>
    /// The view drops about 1.2 over the seven units (7 × tan 10°), so it passes some 0.8 above the
    /// point: the enemy is on camera even while isVisible is expected to be false.
    /// </summary>
    private static void Watch(Host host, Vector3 at)
    {
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.transform.position = at + new Vector3(0f, 2f, -7f);
        eye.transform.localEulerAngles = new Vector3(10f, 0f, 0f);
        eye.AddComponent<Camera>();
    }

    /// <summary>
    /// The 0.9 lift is half the capsule's 1.8 height, which puts its foot on the ground; being
    /// kinematic, it stays where a test puts it.
    /// </summary>
    private static HealthManager PlayerAt(Host host, Vector3 at)
    {
        var player = Target(host, "Player", at + new Vector3(0f, 0.9f, 0f), HealthManager.BehaviourAction.player);
        player.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        return player;
    }

    [Fact]
    public void An_idle_wanderer_ignores_a_player_beside_it_until_touched()
    {
        var host = NewHost();
        MenuState.Of(host).LevelSelect = 1;
        Watch(host, Vector3.Zero);
        var player = PlayerAt(host, new Vector3(0f, 0f, 1.3f));
        var enemy = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, Vector3.Zero);
        var ai = enemy.GetComponent<EnemyAI>()!;
        var animator = enemy.GetComponent<Animator>()!;

        Seconds(host, 3f);
        Assert.Equal(EnemyAI.EnemyBehaviour.Idle, ai.enemyBehaviour);
        Assert.False(ai.isHitting);
        Assert.False(animator.GetBool("fightMode"));
        Assert.False(ai.isVisible);
        Assert.Equal(100f, player.currentHealth);

        // The player steps into it: from now on it fights.
        player.transform.position = new Vector3(0f, 0.9f, 0.7f);
        // The gap between centres is now 0.7 instead of 1.3, so the player's 0.3 radius reaches
        // within 0.4 of the enemy's centre.
        Frames(host, 3);
        Assert.Equal(EnemyAI.EnemyBehaviour.Fighting, ai.enemyBehaviour);

        bool struck = false;
        // Its first blow begins with the fists' warning.
        for (int i = 0; i < 90 && !struck; i++)
        {
            host.Step(Dt);
            struck = ai.isHitting || ai.Telling;
        }
        Assert.True(struck);
        Assert.True(ai.isVisible);
        Assert.True(animator.GetBool("fightMode"));
    }

    [Fact]
    public void Idle_wanderers_shoulder_to_shoulder_leave_each_other_idle()
    {
        // Their touch volumes, bodies and hands overlap; only the player's touch wakes one.
        var host = NewHost();
        MenuState.Of(host).LevelSelect = 1;
        Watch(host, Vector3.Zero);
        var player = PlayerAt(host, new Vector3(0f, 0f, 6f));
        var left = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(-0.35f, 0f, 0f), 90f).GetComponent<EnemyAI>()!;
        var right = Enemy(host, EnemyTemplates.Kind.Soldier, EnemyTemplates.Brain.Wanderer, new Vector3(0.35f, 0f, 0f), -90f).GetComponent<EnemyAI>()!;

        Seconds(host, 1f);
        Assert.Equal(EnemyAI.EnemyBehaviour.Idle, left.enemyBehaviour);
        Assert.Equal(EnemyAI.EnemyBehaviour.Idle, right.enemyBehaviour);

        // On the far side from the left one, and about 1.3 from it if neither has moved: the
        // distance that woke nobody in the test above.
        player.transform.position = right.transform.position + new Vector3(0.6f, 0.9f, 0f);
        Frames(host, 3);
        Assert.Equal(EnemyAI.EnemyBehaviour.Fighting, right.enemyBehaviour);
    }
}
