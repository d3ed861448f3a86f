/*
 * Loads the city level scene and compares what it holds with the objective records, the stored
 * preferences and the texts on screen. Tests that need a running level start from `Playing`, those
 * that look at the loaded scene start from `Load`, and both take a callback that seeds
 * preferences. The back key test builds its own host, because it has to listen to the sounds
 * played. Level numbers count from 1 while the records and layouts sit in arrays counted from 0,
 * hence the `level - 1` throughout.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.level;

public sealed class CityLevelsSceneTests
{
    public static TheoryData<int> AllLevels()
    {
        // One row for each level from 1 up to and including `LevelCount`, so the theory follows
        // the count without a list to maintain here.
        var data = new TheoryData<int>();
        for (int level = 1; level <= CityObjectives.LevelCount; level++) data.Add(level);
        return data;
    }

    /// <summary>What a level puts in play for one kind it asks for: that many, and one spare.</summary>
    private static int WithSpare(int asked) => asked > 0 ? asked + 1 : 0;

    /// <summary>
    /// Sets one level's record against the scene. With 7 police, 6 soldiers and 4 civilians asked
    /// for, the layout's "People" must have 17 children, while the scene must hold 8, 7 and 5 of
    /// them, since each kind that is asked for brings one spare.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_plays_only_its_own_layout_with_the_people_and_props_it_asks_for(int level)
    {
        var (host, setup) = Playing(level);
        var record = CityObjectives.Create()._Level[level - 1];

        Assert.Equal(5, setup.PlayerSpawnPoints.Length);
        Assert.Equal(10, setup.Levels.Length);
        // Exactly one layout may be switched on. Checking the inactive ones as well catches a
        // neighbour's layout left in play.
        for (int i = 0; i < setup.Levels.Length; i++)
            Assert.Equal(i == level - 1, setup.Levels[i]!.activeSelf);

        // The layout holds a place for every person its objectives name.
        var own = setup.Levels[level - 1]!.transform;
        Assert.Equal(record.Police_Count + record.Army_Person + record.Civillians, own.Find("People")!.childCount);

        // People wake out of their layout, so they are counted across the scene; all stand by its crossing.
        // The street life (a tail, walkers with a goal) stands over and above them, where its plan puts it.
        var life = own.Find(CityLifeKit.LifeName)!;
        List<HealthManager> Placed(string tag) => People(host, tag).Where(h => !h.transform.IsChildOf(life)).ToList();
        // Policemen go under two tags, so the record's one police count is compared with both
        // groups together.
        var police = Placed("Enemy").Concat(Placed("guards")).ToList();
        var army = Placed("army");
        // The passers-by on the sidewalks are civilians too, over and above those the layout places.
        var everyCivilian = Placed("civilian");
        // Passers-by carry the same tag as the placed civilians; only the `Pedestrian` component
        // tells them apart. What this filter drops is the number checked against `PedestriansFor`
        // below.
        var civilians = everyCivilian.Where(h => h.GetComponent<Pedestrian>() is null).ToList();
        Assert.Equal(WithSpare(record.Police_Count), police.Count);
        Assert.Equal(WithSpare(record.Army_Person), army.Count);
        Assert.Equal(WithSpare(record.Civillians), civilians.Count);
        Assert.Equal(LevelTraffic.PedestriansFor(record), everyCivilian.Count - civilians.Count);
        // Height is set to zero here and for each person, so the limit of 30 units is a distance
        // along the ground.
        var crossing = new Vector3(own.position.X, 0f, own.position.Z);
        foreach (var person in police.Concat(army).Concat(everyCivilian))
        {
            var at = person.transform.position with { Y = 0f };
            Assert.True(Vector3.Distance(at, crossing) < 30f, $"{person.name} stands at {at}, away from level {level}'s crossing {crossing}");
        }
        // The tracker's target total follows the "Enemy" tag alone and is not narrowed by
        // `Placed`: enemies of the street life count towards it, those tagged "guards" do not.
        Assert.Equal(People(host, "Enemy").Count, Tracker(host).maxTarget);

        // Props: those asked for, and one of each kind as scenery.
        var props = host.FindObjectsOfType<Obstacles>();
        // Scenery props are there even when the record asks for none, unlike the spare person of
        // `WithSpare`. A level asking for 3 bins and no bench has 4 bins and 1 bench.
        Assert.Equal(record.Bench + 1, props.Count(p => p.CompareTag("bench")));
        Assert.Equal(record.Bin + 1, props.Count(p => p.CompareTag("bin")));
        Assert.Equal(record.Points + 1, props.Count(p => p.CompareTag("Obstacles")));
        Assert.Equal(record.Water_Pan + 1, host.FindObjectsOfType<WaterHose>().Length);
        Assert.All(props, p => Assert.True(p.transform.IsChildOf(own), p.name + " is not of this level's layout"));
    }

    /// <summary>
    /// The first row leaves the key unset and expects the same body as a stored 0; a stored 1 gives
    /// the other body.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    public void Robo_chooses_the_body_and_is_stored_as_0_when_absent(bool stored, int robo, bool prisonerActive)
    {
        var host = Load(1, p => { if (stored) p.SetInt(ProgressKeys.Robo, robo); });
        var setup = Setup(host);

        // In the row with nothing stored, only loading the scene can have written this key.
        Assert.True(host.Prefs.HasKey(ProgressKeys.Robo));
        Assert.Equal(robo, host.Prefs.GetInt(ProgressKeys.Robo));
        Assert.Equal(prisonerActive, setup.player!.activeSelf);
        Assert.Equal(!prisonerActive, setup.Playerhulk!.activeSelf);
        // Both bodies exist in the scene, so a lookup by tag has to give the one that is switched
        // on.
        Assert.Same(prisonerActive ? setup.player : setup.Playerhulk, host.FindWithTag("Player"));
    }

    /// <summary>
    /// The second number is an index into `PlayerSpawnPoints`. The continue flag is set in both
    /// rows, so the stored city level alone decides: 10 leads to index 4, the last of the five
    /// points, and 1 leads to index 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(1, 0)]
    public void A_continued_level_10_starts_on_the_continue_anchor_unless_nothing_was_won(int cityLevel, int anchor)
    {
        var host = Load(10, p =>
        {
            p.SetInt(ProgressKeys.Continue, 1);
            p.SetInt(ProgressKeys.CityLevel, cityLevel);
        });
        var setup = Setup(host);
        var expected = setup.PlayerSpawnPoints[anchor]!.position;

        // Both bodies have to stand on the anchor, the switched-off one too, whichever of them is
        // in use.
        Assert.Equal(expected, setup.player!.transform.position);
        Assert.Equal(expected, setup.Playerhulk!.transform.position);
    }

    [Fact]
    public void The_back_key_pauses_only_during_play_and_resumes_a_pause()
    {
        // Kept in a variable because the test later counts the "button" sounds it has recorded.
        var audio = new SilentAudioBackend();
        var host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, Audio = audio });
        // The selected level has to be in place before the scene loads, since the scene is set up
        // from it.
        MenuState.Of(host).LevelSelect = 2;
        // The controls guide, which takes the key while it is up, has been seen.
        host.Prefs.SetInt(ProgressKeys.MainMenuFTUComplet, 1);
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var setup = Setup(host);
        Frames(host, 2);

        // The level is loaded but play has not begun, so the key must neither open the dialogue
        // nor stop time.
        Tap(host, KeyCode.Escape);
        Assert.False(setup.Panels.pauseDialogue!.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);

        setup.btn_Play();
        Tap(host, KeyCode.Escape);
        Assert.True(setup.Panels.pauseDialogue.activeSelf);
        Assert.Equal(0f, host.Time.timeScale);

        // While paused the key resumes, with the one click of the resume button.
        int clicks = audio.Played.Count(n => n == "button");
        // The count was taken after the pause opened, so one more "button" sound means that
        // resuming clicked once, not twice.
        Tap(host, KeyCode.Escape);
        Assert.Equal(clicks + 1, audio.Played.Count(n => n == "button"));
        Assert.False(setup.Panels.pauseDialogue.activeSelf);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void A_level_with_several_kinds_lists_each_of_them_in_both_lists()
    {
        // Level 8: 7 police, 6 soldiers, 4 civilians, 2 cars, 1 special car, 3 bins, 2 post boxes.
        var host = Load(8);
        var setup = Setup(host);
        var tracker = Tracker(host);
        Frames(host, 10);

        // A null text marks a kind this level does not ask for, which must have no line in the
        // list.
        var mission = new (string Line, string? Text)[]
        {
            ("army", "Eliminate 6 Soldier(s)"),
            ("police", "Eliminate 7 Policemen"),
            ("civilian", "Eliminate 4 Civilian(s)"),
            ("car", "Destroy 2 Civilian Car(s)"),
            ("pcar", null),
            ("mcar", "Destroy 1 Special Car(s)"),
            ("bench", null),
            ("bin", "Destroy 3 Trash Bin(s)"),
            ("water", null),
            ("pbox", "Destroy 2 Post Boxes or Paper Boxes"),
        };
        foreach (var (line, text) in mission) Assert.Equal(text, LineText(setup.Hud.ObjectivesIconParent!, line));

        // These are the texts before the first report. Their spacing and line ends differ from
        // those written after a report, "0/7" against "1 /7" with a line end, so the strings must
        // be matched exactly.
        var inPlay = new (string Line, string? Text)[]
        {
            ("police", "-Policemen 0/7"),
            ("army", "-Soldier(s) 0/6"),
            ("car", "-Civilian Car(s) 0/2"),
            ("mcar", "-Special Car(s) 0/1"),
            ("pcar", null),
            ("civilian", "-Civilian(s) 0/4\n"),
            ("bin", "-Trash Bin(s) 0/3\n"),
            ("water", null),
            ("pbox", "-Post Boxes or Paper Boxes 0/2\n"),
            ("bench", null),
        };
        foreach (var (line, text) in inPlay) Assert.Equal(text, LineText(tracker.ObjectivesIconParent!, line));

        // The policeman is reported by message alone, whereas the bin is really broken, which also
        // covers the way from a prop's damage to the tracker. One report rewrites the other lines
        // too: the soldiers' text takes the new spacing though its count is still 0.
        host.Find("GameManager")!.SendMessage("PoliceKilled");
        var bin = Array.Find(setup.Levels[7]!.GetComponentsInChildren<Obstacles>(), o => o.CompareTag("bin"))!;
        // Index 7 is the layout of level 8.
        bin.Damage(PropKit.PropHealth);
        Assert.Equal("-Policemen 1 /7\n", LineText(tracker.ObjectivesIconParent!, "police"));
        Assert.Equal("-Trash Bin(s) 1 /3\n", LineText(tracker.ObjectivesIconParent!, "bin"));
        Assert.Equal("-Soldier(s) 0 /6\n", LineText(tracker.ObjectivesIconParent!, "army"));
        Assert.Null(LineText(tracker.ObjectivesIconParent!, "pcar"));
        Assert.Equal(1, tracker.Bin);
    }

    /// <summary>
    /// Level 1 shows a single line and level 10 all ten. The height limit at the end grows with the
    /// lines: at a screen scale of 1 it is 50 for one line and 320 for ten.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    public void The_in_play_list_lies_on_a_dark_panel_that_covers_every_line_it_shows(int level, int lines)
    {
        var (host, _) = Playing(level);
        var list = Tracker(host).ObjectivesIconParent!;
        Frames(host, 2);

        var backing = list.GetComponent<Image>()!;
        Assert.True(backing.enabled);
        var c = backing.color;
        Assert.InRange(c.a, 0.5f, 0.9f);
        // Weighted brightness, with green counting most. A grey of 0.1 in each channel gives 0.1
        // and passes, one of 0.2 gives 0.2 and fails.
        Assert.True(0.3f * c.r + 0.6f * c.g + 0.1f * c.b < 0.15f, $"the panel is not dark: {c}");

        var area = list.GetComponent<RectTransform>()!.GetScreenRect();
        int shown = 0;
        for (int i = 0; i < list.childCount; i++)
        {
            var line = list.GetChild(i);
            // Lines of kinds not asked for stay in the list as inactive children, so they are
            // neither measured nor counted.
            if (!line.gameObject.activeSelf) continue;
            shown++;
            var r = line.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.yMin >= area.yMin - 0.01f && r.yMax <= area.yMax + 0.01f && r.xMin >= area.xMin - 0.01f && r.xMax <= area.xMax + 0.01f,
                $"line {line.name} at {r} lies outside the panel {area}");
        }
        Assert.Equal(lines, shown);
        // No more panel than the lines need.
        Assert.True(area.height <= lines * 30f * list.GetComponent<RectTransform>()!.GetScreenScale().Y + 20f, $"the panel is {area.height} high for {lines} lines");
    }

    /// <summary>
    /// With nothing stored the label shows 10. A stored 0 must show as 0, not be taken for a
    /// missing value.
    /// </summary>
    [Theory]
    [InlineData(null, "10")]
    [InlineData(3, "3")]
    [InlineData(0, "0")]
    public void The_grenade_count_shows_the_stored_stock_from_the_first_frame_of_play(int? stored, string shown)
    {
        var (host, _) = Playing(1, p => { if (stored is int n) p.SetInt(ProgressKeys.GernadeCount, n); });
        var label = host.Find("GrenadeButton")!.transform.Find("Count")!.GetComponent<Text>()!;
        Assert.True(label.isActiveAndEnabled);
        Assert.Equal(shown, label.text);
    }

    /// <summary>
    /// Quitting may raise the stored number but not lower it: 5 becomes 9, while 12 is already
    /// higher and stays.
    /// </summary>
    [Theory]
    [InlineData(5, 9)]
    [InlineData(12, 12)]
    public void Quitting_on_level_3_opens_the_mission_up_to_it(int stored, int expected)
    {
        var host = Load(3, p => p.SetInt("Mission0LevelOpen", stored));
        Frames(host, 2);

        host.Quit();

        Assert.Equal(expected, host.Prefs.GetInt("Mission0LevelOpen"));
        Assert.Equal(4, host.Prefs.GetInt(ProgressKeys.PlayerLastLevel));
    }
}
