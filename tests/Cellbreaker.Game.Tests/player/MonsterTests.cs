/*
 * Plays real levels to check the change of form, the monster's powers, the slow kill camera, the
 * grenade and the street knife. Most tests start from Level, which settles the body and hands back
 * the host, the setup and the transformation component; Bystander adds people whose deaths and
 * wounds can be measured. Many of these actions change the host's time scale, which outlives a
 * scene, so the tests check both the slowdown and its return to 1. Timed events are often
 * bracketed by one check just before they are due and one just after.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>The switch between the prisoner and the monster, and the monster's clap and smash, in a real level.</summary>
public sealed class MonsterTests
{
    /// <summary>
    /// Starts a level with saved progress of at least 2, so level 1 would also get 2. A robo of 0
    /// begins as the prisoner and 1 as the monster, which spares a test the transformation scene.
    /// </summary>
    private static (Host Host, GameSetup Setup, RobotTransformation Rb) Level(int level = 2, int robo = 0)
    {
        var (host, setup) = Playing(level, p =>
        {
            p.SetInt(ProgressKeys.CityLevel, Math.Max(level, 2));
            p.SetInt(ProgressKeys.Robo, robo);
        });
        // The body settles on its feet first: a power started mid-fall has no animation to run.
        Frames(host, 90);
        return (host, setup, host.Find("GameManager")!.GetComponent<RobotTransformation>()!);
    }

    private static HealthManager Health(GameObject body) => body.GetComponent<HealthManager>()!;

    /// <summary>A still person of the objective list (an army man) standing at <paramref name="at"/>.</summary>
    private static HealthManager Bystander(Host host, Vector3 at)
    {
        var go = new GameObject(host, "Dummy") { tag = "army" };
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.35f;
        var health = go.AddComponent<HealthManager>();
        health.behaviour = HealthManager.BehaviourAction.enemy;
        health.MessageToSend = "ArmyPersonKilled";
        // One step runs before the dummy is handed back, so a test never acts on a person who has
        // not yet lived through a frame.
        host.Step(Dt);
        return health;
    }

    [Fact]
    public void The_world_stands_still_for_the_whole_scene_then_the_bodies_health_targets_and_form_change_over()
    {
        var (host, setup, rb) = Level();
        var prisoner = setup.player!;
        var monster = setup.Playerhulk!;
        // A value below full health, so that the 40 found on the monster later can only have been
        // carried over.
        Health(prisoner).currentHealth = 40f;
        var enemy = host.FindObjectOfType<EnemyAI>()!;
        // This clock is scaled: at a time scale of 0 it must read exactly the same after 3.4
        // seconds of stepping.
        float scaledBefore = host.Time.time;

        rb.hulk_panel_true();
        Assert.True(PlayerState.Of(host).isTransforming);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.True(rb.transCharacter!.activeSelf);
        Assert.False(setup.Hud.GamePlayObjects[0]!.activeSelf);

        // A second request while the scene plays is turned away and does not stretch it.
        Seconds(host, 1f);
        // Asked for one second in. Had it restarted the scene, the end would come about a second
        // late and the checks after 3.55 seconds in all would still find it playing.
        rb.Transformation();
        Seconds(host, 2.4f);
        Assert.True(PlayerState.Of(host).isTransforming);
        Assert.True(prisoner.activeSelf);
        Assert.Equal(scaledBefore, host.Time.time);
        float grown = rb.transCharacter.transform.localScale.Y;
        Assert.True(grown > 1.2f, $"the figure only reached scale {grown}");

        Seconds(host, 0.15f);
        Frames(host, 1);
        Assert.False(PlayerState.Of(host).isTransforming);
        Assert.True(PlayerState.Of(host).isTransformed);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(prisoner.activeSelf);
        Assert.True(monster.activeSelf);
        Assert.False(rb.transCharacter.activeSelf);
        Assert.Equal(40f, Health(monster).currentHealth);
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.Robo));
        Assert.Same(monster.transform, enemy.target);
        Assert.Same(monster, host.Find("GameManager")!.GetComponent<FightingSystem>()!.player);
        Assert.True(setup.Hud.GamePlayObjects[0]!.activeSelf);
        Assert.True(rb.Clap!.activeSelf);
        Assert.False(rb.Gun!.activeSelf);
        // A hostile wanderer goes on going for the monster, frame after frame, not for the body put away.
        enemy.EnemyBehave();
        Frames(host, 30);
        Assert.Same(monster.transform, enemy.target);

        // Changed from 40 to 70, so the way back must copy the monster's present health and not
        // bring back the prisoner's old value.
        Health(monster).currentHealth = 70f;
        // The change back is bracketed too: the monster is still out after 0.9 seconds and put
        // away by 1.05.
        rb.prisoner();
        Seconds(host, 0.9f);
        Assert.True(monster.activeSelf);
        Seconds(host, 0.15f);
        Assert.True(prisoner.activeSelf);
        Assert.False(monster.activeSelf);
        Assert.False(PlayerState.Of(host).isTransformed);
        Assert.Equal(70f, Health(prisoner).currentHealth);
        Assert.Equal(0, host.Prefs.GetInt(ProgressKeys.Robo));
        Frames(host, 2);
        Assert.Same(prisoner.transform, enemy.target);
        Assert.True(rb.Gun.activeSelf);
        Assert.False(rb.Clap.activeSelf);
    }

    /// <summary>
    /// Each row sets up one state in which the request must be refused, then checks that no scene
    /// starts and the prisoner stays out.
    /// </summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("dead")]
    [InlineData("won")]
    public void A_transformation_asked_for_at_the_wrong_time_is_ignored(string when)
    {
        var (host, setup, rb) = Level();
        switch (when)
        {
            case "paused": setup.Pause(); break;
            case "dead": KillPlayer(setup); host.Step(Dt); break;
            case "won": LevelState.Of(host).isLevelFinish = true; break;
        }
        // Read after the state is set up, because pausing or dying may change the time scale
        // itself; the refused request has to leave whatever it finds.
        float scale = host.Time.timeScale;

        rb.hulk_panel_true();
        Frames(host, 5);

        Assert.False(PlayerState.Of(host).isTransforming);
        Assert.Equal(scale, host.Time.timeScale);
        Assert.True(setup.player!.activeSelf);
    }

    [Fact]
    public void In_level_1_after_the_first_win_the_transform_button_offers_a_video_instead()
    {
        // Level 1 is entered with progress already at 3, as when it is played again after a win.
        var (host, setup) = Playing(1, p => p.SetInt(ProgressKeys.CityLevel, 3));
        var rb = host.Find("GameManager")!.GetComponent<RobotTransformation>()!;
        rb.hulk_panel_true();
        Assert.False(PlayerState.Of(host).isTransforming);
        Assert.True(rb.UnlockMonster!.activeSelf);
        Assert.Equal(0f, host.Time.timeScale);
        // Going back has to undo both effects of the offer: the frozen time and the hidden
        // controls.
        rb.UnlockMonster_back();
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(setup.Hud.GamePlayObjects[0]!.activeSelf);
    }

    [Fact]
    public void The_T_key_switches_form_and_leaving_the_level_mid_scene_leaves_time_running()
    {
        var (host, _, _) = Level();
        Tap(host, RobotTransformation.FormKey);
        Assert.True(PlayerState.Of(host).isTransforming);

        // The scene is left while its time scale is 0. Without a reset on the way out, the menu
        // would start frozen.
        host.Scenes.LoadScene("MainMenu");
        Frames(host, 3);
        Assert.False(PlayerState.Of(host).isTransforming);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void The_clap_slows_time_for_its_span_sends_a_ring_that_hurts_once_and_gives_time_back()
    {
        var (host, setup, _) = Level(robo: 1);
        var monster = setup.Playerhulk!;
        Assert.True(monster.activeSelf);
        var clap = monster.GetComponent<Shockwave>()!;
        var near = Bystander(host, monster.transform.position + new Vector3(0f, 0f, 4f));

        clap.ClapActionHulk();
        // The second clap comes while the first is running and must neither lengthen the slow span
        // nor send another wave of damage.
        clap.ClapActionHulk();
        Frames(host, 2);
        Assert.Equal(Shockwave.SlowScale, host.Time.timeScale);

        bool ringSeen = false;
        // 1.5 scaled seconds at a fifth of the speed: about 7.5 real seconds.
        for (int i = 0; i < (int)(7.3f / Dt); i++)
        {
            // The ring is looked for on each step, since it may be gone again by the time the loop
            // ends.
            host.Step(Dt);
            ringSeen |= host.FindObjectOfType<ShockwaveRing>() is not null;
        }
        Assert.True(ringSeen, "no shockwave ring went out");
        // Still slow after about 7.3 real seconds and back at full speed half a second later,
        // which brackets the expected 7.5.
        Assert.Equal(Shockwave.SlowScale, host.Time.timeScale);
        Seconds(host, 0.5f);
        Assert.Equal(1f, host.Time.timeScale);
        // One hit takes 50 of 100; a ring that hurt him twice, or a second one, would leave 0.
        Assert.Equal(100f - 50f, near.currentHealth2);
    }

    [Fact]
    public void A_level_left_during_the_slow_clap_starts_the_next_scene_at_full_speed()
    {
        var (host, setup, _) = Level(robo: 1);
        setup.Playerhulk!.GetComponent<Shockwave>()!.ClapActionHulk();
        Frames(host, 3);
        Assert.Equal(Shockwave.SlowScale, host.Time.timeScale);

        host.Scenes.LoadScene("MainMenu");
        Frames(host, 3);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void The_smash_lands_after_its_fall_kills_the_near_counted_once_spares_the_far_and_fills_stamina_once()
    {
        var (host, setup, rb) = Level(robo: 1);
        var monster = setup.Playerhulk!;
        var smash = monster.GetComponent<Hulk_rewarded_video>()!;
        var at = monster.transform.position;
        var near = Bystander(host, at + new Vector3(3f, 0f, 0f));
        var alsoNear = Bystander(host, at + new Vector3(-2f, 0f, 2f));
        // The near two stand 3 m and about 2.8 m from the monster, this one 7 m, so the smash must
        // reach the first distance and not the last.
        var far = Bystander(host, at + new Vector3(0f, 0f, 7f));
        int counted = TrackerState.Of(host).targetCount;
        // Lowered from full so that a refill can be seen.
        rb.StaminaBar!.fillAmount = 0.3f;

        smash.jump_and_destroy();
        Assert.Equal(1f, rb.StaminaBar.fillAmount);
        // Nobody may die during the leap: the near man lives at 3.55 seconds and must be dead by
        // 3.85.
        Seconds(host, 3.55f);
        Assert.False(near.playerDead);
        // Keep the bystanders where they stood while the monster's leap carries it.
        monster.transform.position = at;
        Seconds(host, 0.3f);

        Assert.True(near.playerDead);
        Assert.True(alsoNear.playerDead);
        Assert.False(far.playerDead);
        // Extra frames give a death counted twice the time to show in the total.
        Frames(host, 30);
        Assert.Equal(counted + 2, TrackerState.Of(host).targetCount);

        // The refill comes with the first smash only, so the lowered bar must stay at 0.3 after a
        // second call.
        rb.StaminaBar.fillAmount = 0.3f;
        smash.jump_and_destroy();
        Assert.Equal(0.3f, rb.StaminaBar.fillAmount);
    }

    [Fact]
    public void Flight_climbs_and_spends_stamina_an_empty_bar_brings_the_monster_down_and_landing_ends_it()
    {
        var (host, setup, rb) = Level(robo: 1);
        var monster = setup.Playerhulk!;
        var flight = monster.GetComponent<FlyingControl>()!;
        float ground = monster.transform.position.Y;
        var bar = rb.StaminaBar!;
        Assert.Equal(1f, bar.fillAmount);

        // The button is pressed once and never released here, so the later descent is owed to the
        // empty bar alone.
        flight.FlyBtn(1);
        Seconds(host, 2f);
        Assert.True(monster.transform.position.Y > ground + 4f, $"only at {monster.transform.position.Y}");
        // Two seconds may cost 0.1 to 0.2 of the bar, or 0.05 to 0.1 a second.
        Assert.InRange(bar.fillAmount, 0.8f, 0.9f);

        // At that rate 0.01 lasts 0.2 seconds at most, so half a second is enough to run dry.
        bar.fillAmount = 0.01f;
        Seconds(host, 0.5f);
        Assert.False(flight.canFly);
        // The step limit keeps a monster that never lands from hanging the test; the assertion
        // after it reports that case.
        for (int i = 0; i < 600 && PlayerState.Of(host).m_isFlying; i++) host.Step(Dt);
        Assert.False(PlayerState.Of(host).m_isFlying);
        Assert.InRange(monster.transform.position.Y, ground - 0.2f, ground + 0.5f);

        float empty = bar.fillAmount;
        Seconds(host, 2f);
        Assert.True(bar.fillAmount > empty + 0.05f, "stamina did not fill again on the ground");
    }

    [Fact]
    public void A_killing_shot_runs_the_slow_camera_once_then_time_and_the_controls_come_back()
    {
        var (host, setup, _) = Level();
        var prisoner = setup.player!;
        var target = host.FindObjectOfType<EnemyAI>()!;
        var health = target.GetComponent<HealthManager>()!;
        // The enemy stands still a few metres ahead of the muzzle.
        target.enabled = false;
        target.transform.position = prisoner.transform.position + prisoner.transform.forward * 9f;
        // The prisoner's rotation plus a half turn sets the enemy face to face with him.
        target.transform.rotation = prisoner.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Frames(host, 2);

        prisoner.GetComponent<GunHanddle>()!.Shoot_true();
        bool slowed = false, hidden = false;
        // Both flags gather over the steps, because the slow camera and the hidden controls need
        // only show at some moment before the death is recorded.
        for (int i = 0; i < 30 && !health.playerDead; i++)
        {
            host.Step(Dt);
            slowed |= FightState.Of(host).KillShotGoing && host.Time.timeScale == killShot.SlowScale;
            hidden |= !setup.Hud.GamePlayObjects[0]!.activeSelf;
        }
        Assert.True(health.playerDead, "the shot did not kill");
        Assert.True(slowed, "no slow kill camera ran");
        Assert.True(hidden, "the controls stayed up during the kill camera");

        // Waits for the camera to finish by itself, for 900 steps at most, before checking that
        // everything it took away is back.
        for (int i = 0; i < 900 && FightState.Of(host).KillShotGoing; i++) host.Step(Dt);
        Assert.False(FightState.Of(host).KillShotGoing);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.True(setup.Hud.GamePlayObjects[0]!.activeSelf);
        Assert.True(host.Find("PlayerCamera")!.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_grenade_kills_everyone_with_health_in_its_radius_the_thrower_too_each_counted_once()
    {
        var (host, setup, _) = Level();
        var prisoner = setup.player!;
        var thrower = prisoner.GetComponent<ThrowGrenade>()!;
        // Three metres from the prisoner, nearer than the farthest of the crowd at 4.2 m, so the
        // thrower is inside his own blast.
        var spot = prisoner.transform.position + new Vector3(0f, 0f, 3f);
        var crowd = new[]
        {
            Bystander(host, spot + new Vector3(1f, 0f, 0f)),
            Bystander(host, spot + new Vector3(-2f, 0f, 1f)),
            Bystander(host, spot + new Vector3(0f, 0f, 4.2f)),
        };
        var outside = Bystander(host, spot + new Vector3(0f, 0f, 7f));
        int counted = TrackerState.Of(host).targetCount;

        var grenade = thrower.throwgrenade()!;
        // Made kinematic so that the throw and gravity cannot carry it off; the distances to the
        // crowd hold only if it stays where it is put.
        grenade.GetComponent<Rigidbody>()!.isKinematic = true;
        grenade.transform.position = spot + new Vector3(0f, 0.5f, 0f);
        var fuse = grenade.GetComponent<GrenadeFunctionality>()!;
        // The wait comes from the grenade's own delay, with a check 0.1 seconds before it runs out
        // and another 0.1 after.
        Seconds(host, fuse.delay - 0.1f);
        Assert.All(crowd, h => Assert.False(h.playerDead));
        Seconds(host, 0.2f);

        Assert.All(crowd, h => Assert.True(h.playerDead));
        Assert.False(outside.playerDead);
        Assert.True(Health(prisoner).playerDead);
        Frames(host, 30);
        // Just the three of the crowd are added: the thrower dies as well, but his death must not
        // raise the count.
        Assert.Equal(counted + crowd.Length, TrackerState.Of(host).targetCount);
    }
}

/// <summary>The knife lying in the street (level 2, its first): picked up by walking onto it, drawn from the bar, killing with its blade.</summary>
public sealed class KnifeTests
{
    /// <summary>
    /// Tries the swing first without the knife and then with it, so the order matters: once the
    /// pickup is taken, the offer can no longer be tested.
    /// </summary>
    [Fact]
    public void The_knife_in_the_street_is_picked_up_drawn_and_kills_what_its_swing_cuts()
    {
        var (host, setup) = Playing(2);
        Frames(host, 90);
        var prisoner = setup.player!;
        var knife = prisoner.GetComponent<KnifeAttack>()!;
        var pickup = host.FindWithTag("knife");
        Assert.NotNull(pickup);

        // Without a knife the swing offers one for a video instead.
        knife.knifeAttackAnim();
        Assert.True(knife.knife_collect_btnClick_panel!.activeSelf);
        knife.knife_panel_btn_back();
        // Closing the offer must leave time running, or the steps that follow would pass in a
        // frozen world.
        Assert.Equal(1f, host.Time.timeScale);

        // Subtracting the pickup's own height leaves its place on the ground at height 0, where
        // the prisoner stands.
        prisoner.transform.position = pickup!.transform.position - new Vector3(0f, pickup.transform.position.Y, 0f);
        Frames(host, 5);
        Assert.True(knife.hasKnife);
        Assert.Null(host.FindWithTag("knife"));

        var bar = host.FindObjectOfType<MasterControls>()!;
        bar.ActionButton(4);
        Assert.True(knife.knife!.activeSelf);

        var victim = new GameObject(host, "Victim") { tag = "army", layer = EnemyTemplates.EnemyLayer };
        var capsule = victim.AddComponent<Cellbreaker.Engine.Physics.CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.4f;
        var health = victim.AddComponent<HealthManager>();
        health.behaviour = HealthManager.BehaviourAction.enemy;
        // At 0.75 m with a radius of 0.4, his near side is about 0.35 m from the prisoner's
        // centre, well within the blade's path.
        victim.transform.position = prisoner.transform.position + prisoner.transform.forward * 0.75f;
        host.Step(Dt);
        // Alive after a step beside the drawn knife, so it is the swing that kills and not mere
        // contact.
        Assert.False(health.playerDead);
        int counted = TrackerState.Of(host).targetCount;

        bar.PerfromAction();
        Seconds(host, 1.2f);
        Assert.True(health.playerDead, "the swing did not cut the man in front");
        Assert.Equal(counted + 1, TrackerState.Of(host).targetCount);
    }
}
