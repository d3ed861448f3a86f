using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// With no one to fight, blows and powers go for the props an objective counts: on level 4's own
/// street the prisoner and the monster break a trash bin by punching, kicking, smashing and throwing
/// fireballs at it, and the bin line counts it.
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

    /// <summary>Stands the body <paramref name="distance"/> from the bin's middle on the road side, turned <paramref name="degreesOff"/> from it.</summary>
    private static void Place(GameObject body, GameObject bin, float distance, float degreesOff)
    {
        var at = bin.transform.position + new Vector3(0f, 0f, distance);
        body.transform.position = at;
        if (body.GetComponent<Rigidbody>() is { } rb) rb.position = at;
        body.transform.rotation = MathUtil.LookRotation(-Vector3.UnitZ) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesOff * MathF.PI / 180f);
    }

    public static TheoryData<string, bool, KeyCode, float, float, int> Blows => new()
    {
        // why, monster, action key, centre to centre, degrees turned away, presses the bin's 200 take
        { "prisoner, punch, beside it and turned well away", false, KeyCode.Alpha1, 1.0f, 60f, 7 },
        { "prisoner, kick, beside it and turned well away", false, KeyCode.Alpha2, 1.0f, 60f, 7 },
        { "prisoner, punch, a stride off", false, KeyCode.Alpha1, 1.7f, 0f, 7 },
        { "monster, punch, beside it and turned well away", true, KeyCode.Alpha1, 1.4f, 60f, 4 },
        { "monster, kick, beside it and turned well away", true, KeyCode.Alpha2, 1.4f, 60f, 4 },
        { "monster, punch, a giant's stride off", true, KeyCode.Alpha1, 2.2f, 0f, 4 },
    };

    /// <summary>
    /// Every press turns the body to the bin (stepping in when it stands a little off) and lands:
    /// the bin breaks on the blow that empties its 200 (seven of the prisoner's 30, four of the
    /// monster's 50) and the trash-bin line counts one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blows))]
    public void Blows_next_to_a_bin_turn_to_it_and_break_it(string why, bool monster, KeyCode action, float distance, float degreesOff, int presses)
    {
        var (host, body, bin) = Street(monster);
        var tracker = Tracker(host);
        int counted = tracker.Bin;
        Tap(host, action);
        Place(body, bin, distance, degreesOff);
        Frames(host, 10);

        for (int press = 0; press < presses && !bin.IsDestroyed; press++)
        {
            Tap(host, KeyCode.Return);
            Frames(host, 70);
        }

        var left = bin.IsDestroyed ? 0 : bin.GetComponent<Obstacles>()!.health;
        Assert.True(bin.IsDestroyed, $"{why}: after {presses} presses the bin still has {left} of 200");
        Assert.Equal(counted + 1, tracker.Bin);
    }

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
        Place(body, bin, distance, 0f);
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
