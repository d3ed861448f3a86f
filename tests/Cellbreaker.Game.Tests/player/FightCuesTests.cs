using Cellbreaker.Engine.Animation;
using static Cellbreaker.Game.Tests.FightFixture;
using level_ = Cellbreaker.Game.Tests.level;

namespace Cellbreaker.Game.Tests.player;

public sealed class FightCuesTests
{
    /// <summary>The level's rig following a stand-in player at the origin, the view turned <paramref name="yaw"/> degrees.</summary>
    private static (Host Host, FreeLookCam Rig, FightCues Cues, HealthManager Player) View(float yaw)
    {
        var host = NewHost();
        var player = Target(host, "Player", new Vector3(0f, 0.9f, 0f), HealthManager.BehaviourAction.player);
        var rig = CameraRigs.FreeLook(host, Vector3.Zero);
        rig.m_AutoTargetPlayer = false;
        rig.m_TurnSmoothing = 0f;
        rig.SetTarget(player.transform);
        rig.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        Frames(host, 2);
        return (host, rig, rig.GetComponent<FightCues>()!, player);
    }

    /// <summary>A gunman standing under <paramref name="from"/> fires one of the game's enemy bullets from there at <paramref name="aim"/>.</summary>
    private static void ShootAt(Host host, Vector3 from, Vector3 aim)
    {
        var shooter = new GameObject(host, "Gunman") { tag = "police" };
        shooter.transform.position = new Vector3(from.X, 0f, from.Z);
        var muzzle = new GameObject(host, "Muzzle");
        muzzle.transform.position = from;
        muzzle.transform.rotation = MathUtil.LookRotation(aim - from);
        var brain = shooter.AddComponent<Marker>();
        EnemyMoves.Fire(brain, null, null, FightKit.Create().bullet, null, muzzle.transform);
    }

    private sealed class Marker : Behaviour { }

    [Theory]
    // Where the shot came from, in the view's own terms (ahead, right), and where the arrow points:
    // degrees clockwise from the screen's up.
    [InlineData(0f, 8f, 0f, 0f)]
    [InlineData(0f, -8f, 0f, 180f)]
    [InlineData(8f, 0f, 0f, 90f)]
    [InlineData(-6f, 6f, 0f, -45f)]
    // The arrow follows the view, not the compass.
    [InlineData(8f, 0f, 90f, 90f)]
    [InlineData(0f, -8f, 135f, 180f)]
    public void A_shot_that_hurts_the_player_shows_an_arrow_toward_the_shooter(float right, float ahead, float yaw, float degrees)
    {
        var (host, rig, cues, player) = View(yaw);
        var cam = rig.cameraTransform!;
        var flatAhead = Vector3.Normalize(new Vector3(cam.forward.X, 0f, cam.forward.Z));
        var flatRight = Vector3.Normalize(new Vector3(cam.right.X, 0f, cam.right.Z));
        float before = player.currentHealth;
        Assert.Equal(0, cues.arrowCount);

        ShootAt(host, player.transform.position + flatRight * right + flatAhead * ahead + new Vector3(0f, 0.4f, 0f), player.transform.position + new Vector3(0f, 0.3f, 0f));
        Frames(host, 3);

        Assert.True(player.currentHealth < before, "the shot missed the player");
        Assert.Equal(1, cues.arrowCount);
        var arrow = cues.GetArrow(0);
        Assert.True(MathF.Abs(MathUtil.WrapAngle(arrow.degrees - degrees)) < 3f, $"the arrow points {arrow.degrees:0} degrees, not {degrees:0}");
        Assert.Equal(1f, arrow.alpha);

        // It fades and is gone once its time is up.
        Seconds(host, cues.arrowLife + 0.1f);
        Assert.Equal(0, cues.arrowCount);
    }

    [Fact]
    public void Only_the_player_gets_arrows()
    {
        var (host, _, cues, _) = View(0f);
        var cop = Target(host, "police", new Vector3(4f, 0.9f, 4f));
        FightCues.HitFrom(cop.gameObject, new Vector3(0f, 0.9f, 8f));
        Frames(host, 2);
        Assert.Equal(0, cues.arrowCount);
    }

    [Theory]
    // Right, ahead of the player in the view's terms; whether a marker shows and where it points.
    [InlineData(0f, 5f, false, 0f)]
    [InlineData(0f, -20f, true, 180f)]
    [InlineData(40f, 5f, true, 90f)]
    [InlineData(-40f, 5f, true, -90f)]
    public void An_enemy_shooting_from_off_screen_is_marked_on_the_screens_edge(float right, float ahead, bool marked, float degrees)
    {
        var (host, rig, cues, player) = View(30f);
        var cam = rig.cameraTransform!;
        var flatAhead = Vector3.Normalize(new Vector3(cam.forward.X, 0f, cam.forward.Z));
        var flatRight = Vector3.Normalize(new Vector3(cam.right.X, 0f, cam.right.Z));
        var at = player.transform.position + flatRight * right + flatAhead * ahead;

        // Shooting high over the player's head: a shot needs no hit to give the shooter away.
        ShootAt(host, new Vector3(at.X, 1.4f, at.Z), new Vector3(at.X, 30f, at.Z) + flatAhead);
        Frames(host, 2);

        Assert.Equal(marked ? 1 : 0, cues.markerCount);
        if (!marked) return;
        var m = cues.GetMarker(0);
        Assert.True(MathF.Abs(MathUtil.WrapAngle(m.degrees - degrees)) < 25f, $"the marker points {m.degrees:0} degrees, not {degrees:0}");
        bool onEdge = MathF.Min(MathF.Min(m.viewport.X, 1f - m.viewport.X), MathF.Min(m.viewport.Y, 1f - m.viewport.Y)) < 0.06f;
        Assert.True(onEdge, $"the marker sits at {m.viewport}, not on the edge");

        Seconds(host, cues.shooterLife + 0.1f);
        Assert.Equal(0, cues.markerCount);
    }

    [Fact]
    public void The_ring_goes_to_whoever_the_next_blow_goes_to()
    {
        var host = NewHost();
        var (fighting, _) = Manager(host);
        var body = new GameObject(host, "Player") { tag = "Player" };
        CharacterRigs.Walker(body, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        fighting.player1 = body;
        var rig = CameraRigs.FreeLook(host, Vector3.Zero);
        var cues = rig.GetComponent<FightCues>()!;
        var far = Target(host, "Enemy", new Vector3(0f, 0.9f, 2.5f));
        var near = Target(host, "army", new Vector3(0.4f, 0.9f, 1.3f));
        Frames(host, 10);

        Assert.Same(near.gameObject, cues.target);
        fighting.TriggerBtn("punch");
        Assert.Same(FightState.Of(host).nearestEnemy, near.gameObject);

        Seconds(host, 1.5f);
        near.playerDead = true;
        Frames(host, 10);
        Assert.Same(far.gameObject, cues.target);

        far.transform.position = new Vector3(0f, 0.9f, 6f);
        Frames(host, 10);
        Assert.Null(cues.target);
    }

    [Theory]
    // Metres from the lens to the hurt enemy's bar; a close brawl keeps the bar's own size.
    [InlineData(4f, false, 1f)]
    [InlineData(12f, true, 1f)]
    [InlineData(25f, true, 1f)]
    // An owner stretched wide and flat (a prop, a car) gets a bar of the usual shape.
    [InlineData(12f, true, 3f)]
    [InlineData(4f, false, 0.5f)]
    // Right up at the lens it gives way rather than cover the view.
    [InlineData(1.2f, false, 1f)]
    public void An_enemys_health_bar_stays_readable_at_fighting_distance(float distance, bool grows, float stretch)
    {
        var (host, rig, _, _) = View(0f);
        var cam = rig.cameraTransform!;
        var lens = cam.GetComponent<Cellbreaker.Engine.Rendering.Camera>()!;
        var ahead = Vector3.Normalize(new Vector3(cam.forward.X, 0f, cam.forward.Z));
        var right = Vector3.Normalize(new Vector3(cam.right.X, 0f, cam.right.Z));
        // Off to one side of the view, clear of the line from the pivot to the lens, where his
        // bar floats level with the lens, that far off.
        var spot = cam.position + (ahead * 0.8f + right * 0.6f) * distance;
        var cop = Target(host, "police", new Vector3(spot.X, cam.position.Y - 2f, spot.Z));
        cop.Slide = FightKit.Create().healthBar;
        cop.transform.localScale = new Vector3(stretch, 1f / stretch, 1f);
        Frames(host, 1);
        cop.ApplyDamage1(10f, "hand");
        Frames(host, 12);

        var bar = cop.transform.GetChild(cop.transform.childCount - 1);
        Assert.Equal(grows, bar.lossyScale.Y > 1.01f);
        Assert.Equal(bar.lossyScale.Y, bar.lossyScale.X, 3);
        float thick = FightKit.BarSize.Y * bar.lossyScale.Y;
        float top = lens.WorldToViewportPoint(bar.position + Vector3.UnitY * thick * 0.5f).Y;
        float bottom = lens.WorldToViewportPoint(bar.position - Vector3.UnitY * thick * 0.5f).Y;
        Assert.True(top - bottom >= 1f / 60f, $"at {distance} m the bar is {(top - bottom) * 720f:0.0} px thick on a 720 px view");
        Assert.True(top - bottom <= 1f / 20f, $"at {distance} m the bar is {(top - bottom) * 720f:0.0} px thick on a 720 px view");
    }

    /// <summary>The monster on the first level, a policeman just ahead of it in the view, the camera behind and above.</summary>
    [Fact]
    public void The_monsters_body_fades_where_it_hides_its_next_target_and_only_there()
    {
        var (host, _) = level_.LevelHost.Playing(1, p => p.SetInt(ProgressKeys.Robo, 1));
        level_.LevelHost.Frames(host, 30);
        var monster = host.FindWithTag("Player")!;
        Assert.Equal("PlayerHulk", monster.name);
        var rig = host.FindObjectOfType<FreeLookCam>()!;
        var fade = rig.GetComponent<CameraOccluderFade>()!;
        var cues = rig.GetComponent<FightCues>()!;
        var cam = rig.cameraTransform!;
        var cop = host.FindGameObjectsWithTag("Enemy")[0];
        var parts = monster.GetComponentsInChildren<Cellbreaker.Engine.Rendering.MeshRenderer>();

        void Place(float ahead)
        {
            var forward = Vector3.Normalize(new Vector3(cam.forward.X, 0f, cam.forward.Z));
            cop.transform.position = monster.transform.position + forward * ahead;
            cop.transform.rotation = MathUtil.LookRotation(-forward);
            monster.transform.rotation = MathUtil.LookRotation(forward);
        }

        for (int i = 0; i < 20; i++) { Place(1.6f); host.Step(Dt); }
        Assert.Same(cop, cues.target);
        Assert.InRange(fade.BodyPartsFaded, 1, parts.Length - 1);
        int faded = parts.Count(p => p.color.a < 0.5f);
        Assert.Equal(fade.BodyPartsFaded, faded);
        // The feet stand below every line from the lens to the policeman.
        var foot = parts.First(p => p.name.Contains(HumanBones.NameOf(HumanBone.FootL)));
        Assert.False(fade.IsBodyPartFaded(foot));

        // Out of reach, he is nobody's target: the monster is drawn whole again.
        for (int i = 0; i < 20; i++) { Place(12f); host.Step(Dt); }
        Assert.Null(cues.target);
        Assert.Equal(0, fade.BodyPartsFaded);
        Assert.DoesNotContain(parts, p => p.color.a < 0.99f);
    }
}
