using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// With no one to fight, blows and powers go for the props an objective counts: on level 4's own
/// street the prisoner and the monster break trash bins (and the other props) by punching, kicking,
/// smashing and throwing fireballs at them, and the objective lines count them.
/// </summary>
public sealed class PropsStrikeTests
{
    private static readonly string[] s_people = { "Enemy", "guards", "army", "civilian", "police" };

    /// <summary>Level 4 in play in the chosen form, with every person put away so nobody draws a blow.</summary>
    private static (Host Host, GameObject Body, GameObject Bin) Street(bool monster)
    {
        var (host, _) = Playing(4, monster ? p => p.SetInt(ProgressKeys.Robo, 1) : null);
        Frames(host, 60);
        foreach (var tag in s_people)
            foreach (var go in host.FindGameObjectsWithTag(tag)) go.SetActive(false);
        var body = host.FindWithTag("Player")!;
        Assert.Equal(monster ? "PlayerHulk" : "Player", body.name);
        return (host, body, host.FindGameObjectsWithTag("bin")[0]);
    }

    /// <summary>
    /// Stands the body <paramref name="gap"/> off the prop's near side (the side toward the middle
    /// of the city, where the road is), turned <paramref name="degreesOff"/> away from it.
    /// </summary>
    private static void Place(GameObject body, GameObject prop, float gap, float degreesOff)
    {
        var box = prop.GetComponent<Collider>()!;
        var centre = box.bounds.center with { Y = prop.transform.position.Y };
        var toRoad = Vector3.Normalize(-centre with { Y = 0f });
        var near = box.ClosestPoint(centre + toRoad * 5f) with { Y = prop.transform.position.Y };
        var at = near + toRoad * gap;
        body.transform.position = at;
        if (body.GetComponent<Rigidbody>() is { } rb) rb.position = at;
        body.transform.rotation = MathUtil.LookRotation(-toRoad) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesOff * MathF.PI / 180f);
    }

    public static TheoryData<string, string, bool, KeyCode, float, float, int> Blows => new()
    {
        // why, the prop's tag, monster, action key, gap to its near side, degrees turned away, presses it takes
        { "prisoner, punch, beside a bin and turned well away", "bin", false, KeyCode.Alpha1, 0.7f, 60f, 7 },
        { "prisoner, kick, beside a bin and turned well away", "bin", false, KeyCode.Alpha2, 0.7f, 60f, 7 },
        { "prisoner, punch, a stride off a bin", "bin", false, KeyCode.Alpha1, 1.4f, 0f, 7 },
        { "monster, punch, beside a bin and turned well away", "bin", true, KeyCode.Alpha1, 1.1f, 60f, 4 },
        { "monster, kick, beside a bin and turned well away", "bin", true, KeyCode.Alpha2, 1.1f, 60f, 4 },
        { "monster, punch, a stride off a bin", "bin", true, KeyCode.Alpha1, 1.6f, 0f, 4 },
        { "prisoner, punch, beside a post box and turned away", "Obstacles", false, KeyCode.Alpha1, 0.9f, 35f, 7 },
        { "prisoner, punch, beside a bench and turned away", "bench", false, KeyCode.Alpha1, 0.9f, 35f, 7 },
        { "prisoner, punch, beside a hose and turned away", "waterhose", false, KeyCode.Alpha1, 0.9f, 35f, 1 },
        { "monster, kick, beside a hose and turned away", "waterhose", true, KeyCode.Alpha2, 1.3f, 35f, 1 },
    };

    /// <summary>
    /// Every press turns the body to the prop (stepping in when it stands a little off) and lands:
    /// a prop of 200 breaks on the blow that empties it (seven of the prisoner's 30, four of the
    /// monster's 50), a hose on the first, and its objective line counts one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blows))]
    public void Blows_next_to_a_prop_turn_to_it_and_break_it(string why, string tag, bool monster, KeyCode action, float gap, float degreesOff, int presses)
    {
        var (host, body, _) = Street(monster);
        var prop = host.FindGameObjectsWithTag(tag)[0];
        var hose = prop.GetComponent<WaterHose>();
        var tracker = Tracker(host);
        int counted = Counted(tracker, tag);
        Tap(host, action);
        Place(body, prop, gap, degreesOff);
        Frames(host, 10);

        bool Broken() => prop.IsDestroyed || hose is { broken: true };
        for (int press = 0; press < presses && !Broken(); press++)
        {
            Tap(host, KeyCode.Return);
            Frames(host, 70);
        }

        var left = prop.IsDestroyed ? 0 : prop.GetComponent<Obstacles>()?.health ?? 200;
        Assert.True(Broken(), $"{why}: after {presses} presses it still stands ({left} left)");
        Assert.Equal(counted + 1, Counted(tracker, tag));
    }

    private static int Counted(GamePlay tracker, string tag) => tag switch
    {
        "bin" => tracker.Bin,
        "bench" => tracker.Bench,
        "Obstacles" => tracker.Points,
        _ => tracker.Water_Pan,
    };

    /// <summary>
    /// The monster's heavy powers deal a prop 100 each: two smashes beside a bin, or two fireballs
    /// at one down the street (the fireball locks onto it, with no one in view, and comes down on
    /// it), break it.
    /// </summary>
    [Theory]
    [InlineData("smash", 1.5f)]
    [InlineData("fireball", 8f)]
    public void Two_of_the_monsters_smashes_or_fireballs_break_a_bin(string power, float distance)
    {
        var (host, body, bin) = Street(monster: true);
        var tracker = Tracker(host);
        int counted = tracker.Bin;
        int bins = host.FindGameObjectsWithTag("bin").Length;
        Place(body, bin, distance - 0.33f, 0f);
        // Facing it long enough for the fireball's lock.
        Seconds(host, 1f);

        for (int i = 0; i < 2; i++)
        {
            if (power == "smash") body.GetComponent<Hulk_rewarded_video>()!.jump_and_destroy();
            else body.GetComponent<Additional_monster_powers>()!.Monster_panel_open_level1_2();
            Seconds(host, power == "smash" ? 4.5f : 1.5f);
        }

        var left = bin.IsDestroyed ? 0 : bin.GetComponent<Obstacles>()!.health;
        Assert.True(bin.IsDestroyed, $"two of the {power}s left the bin {left} of 200");
        // The smash's blast may take the next bin along the kerb with it: each one broken counts.
        Assert.Equal(counted + bins - host.FindGameObjectsWithTag("bin").Length, tracker.Bin);
    }
}
