using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

/// <summary>How a crowd of enemies fights one player: turns at the player, and nothing more once he is down.</summary>
public sealed class EnemyTurnTests
{
    /// <summary>A flat street with its walkable mesh and a camera that sees the whole crowd.</summary>
    private static Host Street()
    {
        var host = NewHost();
        NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), 0.35f);
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 14f, -14f);
        eye.transform.localEulerAngles = new Vector3(45f, 0f, 0f);
        eye.AddComponent<Camera>().fieldOfView = 70f;
        return host;
    }

    /// <summary>A player standing still at the origin: a walking body with health, tagged "Player".</summary>
    private static HealthManager Player(Host host, float health = 100f)
    {
        var body = new GameObject(host, "Player") { tag = "Player" };
        CharacterRigs.Walker(body, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        var h = body.AddComponent<HealthManager>();
        h.behaviour = HealthManager.BehaviourAction.player;
        h.maxHealth = health;
        return h;
    }

    /// <summary>In the live part of a blow (its tail blends into the stance and hurts nobody).</summary>
    private static bool Striking(GameObject enemy)
    {
        var state = enemy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        return EnemyMoves.IsStrike(state) && state.normalizedTime < 0.9f;
    }

    /// <summary>
    /// Four fighters, posted and woken wanderers, rush a player on the second level: at most the
    /// level's slots swing at him at once, the rest hold off at the ring, and turns go round.
    /// </summary>
    [Fact]
    public void A_crowd_takes_turns_at_the_player_and_the_rest_hold_off()
    {
        var host = Street();
        MenuState.Of(host).LevelSelect = 2;
        var player = Player(host, 100000f);
        var crowd = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f;
            var at = new Vector3(6f * MathF.Sin(a), 0f, 6f * MathF.Cos(a));
            var brain = i % 2 == 0 ? EnemyTemplates.Brain.Posted : EnemyTemplates.Brain.Wanderer;
            crowd.Add(Enemy(host, EnemyTemplates.Kind.Police, brain, at, a * 180f / MathF.PI + 180f));
        }
        Frames(host, 2);
        foreach (var e in crowd) e.GetComponent<EnemyAI>()?.EnemyBehave();

        int capacity = AttackSlots.SlotsFor(2);
        int mostAtOnce = 0;
        var hadTurn = new HashSet<GameObject>();
        int waitingFrames = 0, waitingFarFrames = 0;
        var slots = AttackSlots.For(host);
        for (int f = 0; f < 60 * 25; f++)
        {
            host.Step(Dt);
            int atOnce = 0;
            foreach (var e in crowd)
            {
                float d = Vector3.Distance(e.transform.position with { Y = 0f }, player.transform.position with { Y = 0f });
                if (Striking(e) && d < 2f)
                {
                    atOnce++;
                    hadTurn.Add(e);
                }
                var brain = (Behaviour?)e.GetComponent<EnemyAI>() ?? e.GetComponent<EnemyAI2>();
                if (f > 60 * 5 && !slots.Holds(brain!))
                {
                    waitingFrames++;
                    if (d > AttackSlots.RingRadius - 1f) waitingFarFrames++;
                }
            }
            mostAtOnce = Math.Max(mostAtOnce, atOnce);
        }

        Assert.True(mostAtOnce <= capacity, $"{mostAtOnce} enemies swung at the player at once; the level allows {capacity}");
        Assert.True(hadTurn.Count >= 3, $"only {hadTurn.Count} of the four ever had a turn");
        Assert.True(waitingFarFrames * 10 >= waitingFrames * 8, $"the waiting enemies stood off the player only {waitingFarFrames} of {waitingFrames} frames");
    }

    /// <summary>
    /// A fighter waiting for his turn, a stride in front of the player: when the player faces him
    /// he has come to fight him, and the fighter stands (even just after his own turn) instead of
    /// backing off to the ring so that every punch hits air; with the player turned away he walks
    /// back out to the ring.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void A_waiting_fighter_stands_when_the_player_comes_for_him(bool faced, bool afterHisTurn, bool stands)
    {
        var host = Street();
        MenuState.Of(host).LevelSelect = 2;
        var player = Player(host, 100000f);
        player.transform.rotation = MathUtil.FromEuler(0f, faced ? 0f : 180f, 0f);
        var fighter = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Posted, new Vector3(0f, 0f, 1.8f), 180f);
        Frames(host, 2);
        // Only the waiting itself: the brain that would take a turn is off.
        Behaviour brain = (Behaviour?)fighter.GetComponent<EnemyAI>() ?? fighter.GetComponent<EnemyAI2>()!;
        brain.enabled = false;
        float reach = brain is EnemyAI ai ? ai.attackRange : ((EnemyAI2)brain).attackRange;
        var agent = fighter.GetComponent<NavMeshAgent>();
        var motor = fighter.GetComponent<ThirdPersonCharacter>();
        var anim = fighter.GetComponent<Animator>();
        for (int f = 0; f < 90; f++)
        {
            EnemyMoves.Wait(fighter.transform, agent, motor, anim, player.transform, reach, afterHisTurn);
            host.Step(Dt);
        }
        float d = Vector3.Distance(fighter.transform.position with { Y = 0f }, player.transform.position with { Y = 0f });
        if (stands) Assert.True(d <= FightingSystem.StepInReach, $"the fighter backed off to {d:0.00} m");
        else Assert.True(d >= AttackSlots.RingRadius - 1f, $"the fighter stayed at {d:0.00} m");
    }

    private static Template Counting(List<GameObject> shots)
        => new("CountedBullet", h =>
        {
            var go = new GameObject(h, "Bullet");
            go.AddComponent<BulletScript>().rayLength = 0f;
            shots.Add(go);
            return go;
        });

    /// <summary>A gunman and a fighter on a player who falls: no shot leaves the gun and no blow lands after.</summary>
    [Fact]
    public void Nobody_shoots_or_strikes_a_dead_player()
    {
        var host = Street();
        MenuState.Of(host).LevelSelect = 1;
        var player = Player(host);
        var shots = new List<GameObject>();
        var gunman = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Gunman, new Vector3(0f, 0f, 6f), 180f);
        gunman.GetComponent<EnemyAI2>()!.bulletPrefab = Counting(shots);
        var fighter = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Posted, new Vector3(1.5f, 0f, 0.5f), -90f);
        Seconds(host, 4f);
        Assert.NotEmpty(shots);
        Assert.True(fighter.GetComponent<EnemyAI2>()!.isHitting || player.currentHealth < 100f, "the fighter never came to blows");

        player.ApplyDamage(player.currentHealth, "hand");
        host.Step(Dt);
        Assert.True(player.playerDead);
        float health = player.currentHealth;
        int fired = shots.Count;

        Seconds(host, 8f);
        Assert.Equal(fired, shots.Count);
        Assert.Equal(health, player.currentHealth);
        Assert.False(gunman.GetComponent<Animator>()!.GetBool("shootMode"));
    }
}
