using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>What the player sees of a grenade and of the monster's clap on the real levels.</summary>
public sealed class BlastAndClapTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });

    /// <summary>
    /// The prisoner, turned to a diagonal of the street, throws a grenade: it arcs out the way he
    /// faces and lands beyond its own blast, and when it goes off the view sees a fireball and
    /// smoke where it lay and the camera shakes.
    /// </summary>
    [Fact]
    public void A_grenade_arcs_out_where_the_prisoner_faces_and_its_blast_flashes_smokes_and_shakes_the_view()
    {
        var (host, setup) = Playing(4, p => p.SetInt(ProgressKeys.CityLevel, 4));
        Frames(host, 30);
        foreach (var tag in new[] { "Enemy", "guards", "army", "civilian", "police" })
            foreach (var other in host.FindGameObjectsWithTag(tag)) other.SetActive(false);
        var prisoner = setup.player!;
        var facing = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        prisoner.transform.rotation = MathUtil.LookRotation(facing);
        Frames(host, 2);
        var from = prisoner.transform.position;
        var shake = host.Find("Pivot")!.GetComponent<CameraShake>()!;
        Assert.False(shake.enabled);
        Tap(host, KeyCode.Alpha3);
        Tap(host, KeyCode.Return);

        GrenadeFunctionality? grenade = null;
        var lay = Vector3.Zero;
        BlastFlash? blast = null;
        bool rose = false;
        for (int f = 0; f < 60 * 6 && blast is null; f++)
        {
            host.Step(Dt);
            var g = host.FindObjectOfType<GrenadeFunctionality>();
            if (g is not null)
            {
                grenade = g;
                lay = g.transform.position;
                rose |= lay.Y > from.Y + 1.7f;
            }
            blast = host.FindObjectOfType<BlastFlash>();
        }

        Assert.NotNull(grenade);
        Assert.True(rose, "the grenade never rose above the thrower's head: no arc");
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize((lay - from) with { Y = 0f }), facing), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 10f, $"the grenade came down {off:0} degrees off the way he faced");
        Assert.InRange(Flat(lay, from), grenade!.radius, 12f);

        Assert.NotNull(blast);
        Assert.True(Flat(blast!.transform.position, lay) < 0.5f, "the blast is not where the grenade lay");
        Frames(host, 3);
        Assert.True(blast.ball!.gameObject.activeInHierarchy && blast.ball.localScale.X > 2f, "no fireball swelling at the blast");
        Assert.True(blast.GetComponent<ParticleSystem>()!.particleCount > 0, "no smoke at the blast");
        Assert.True(shake.enabled && shake.shakeDuration > 0f, "the blast did not shake the view");
    }

    /// <summary>
    /// The monster claps 3.5 m from a policeman of level 1 who stands squared up to it: the ring rolls
    /// out along the ground past him, and it takes his fight (half his bar) and throws him back
    /// well over a metre, away from the monster.
    /// </summary>
    [Fact]
    public void The_clap_rolls_a_ring_out_over_a_policeman_and_knocks_him_back()
    {
        var (host, _) = Playing(1, p => p.SetInt(ProgressKeys.Robo, 1));
        Frames(host, 60);
        var monster = host.FindWithTag("Player")!;
        var cop = host.FindGameObjectsWithTag("Enemy").First(e => e.GetComponent<EnemyAI>() is not null);
        var health = cop.GetComponent<HealthManager>()!;
        var toCop = Vector3.Normalize((cop.transform.position - monster.transform.position) with { Y = 0f });
        monster.transform.position = cop.transform.position - toCop * 3.5f;
        monster.GetComponent<Rigidbody>()!.position = monster.transform.position;
        monster.transform.rotation = MathUtil.LookRotation(toCop);
        Frames(host, 2);
        float before = Flat(monster.transform.position, cop.transform.position);

        monster.GetComponent<Shockwave>()!.ClapActionHulk();
        float widest = 0f, furthest = before;
        for (int f = 0; f < 60 * 7; f++)
        {
            host.Step(Dt);
            if (host.FindObjectOfType<ShockwaveRing>() is { } ring && ring.rim[0] is { } rim)
                widest = MathF.Max(widest, Flat(rim.position, ring.transform.position));
            furthest = MathF.Max(furthest, Flat(monster.transform.position, cop.transform.position));
        }

        Assert.True(widest > before + 1f, $"the ring's edge reached only {widest:0.0} m out");
        Assert.Equal(health.maxHealth - 50f, health.currentHealth2);
        Assert.True(furthest - before >= 1.5f, $"the policeman was thrown back only {furthest - before:0.00} m");
    }
}
