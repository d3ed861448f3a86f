/*
 * Checks the three accessibility aids through the public state of the running game objects: sound
 * captions, marker colours and shapes, and large text. Each test that needs a host builds a fresh
 * one, switches a setting through PlayerSettings, and then plays sounds, spawns enemies or asks a
 * text for its layout. Captions are read back through Lines, which refreshes them first, so a
 * sound can be checked without stepping a frame. The palette tests need no host: they compare
 * colours after Seen has turned them into what a colour-blind eye receives.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The player's accessibility settings: sound captions from one table (off until turned on, with
/// the side a sound came from), markers told apart by shape and by a colour-safe palette, and the
/// large text that grows a text only as far as its box holds it.
/// </summary>
public sealed class AccessCaptionTests
{
    /// <summary>A host with a camera at the origin looking down +Z, and captions on or off.</summary>
    private static Host WithCamera(bool captions)
    {
        var host = NewHost();
        var cam = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        PlayerSettings.Ensure(host).Captions = captions;
        // One frame runs before any sound is played, so the camera and the setting are in place
        // when the first caption asks for its side.
        host.Step(Dt);
        return host;
    }

    /// <summary>
    /// The source sits on an object of its own with no parent, so the side in the caption depends
    /// on this position alone.
    /// </summary>
    private static AudioSource SourceAt(Host host, Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject(host, "Shooter") { tag = tag };
        go.transform.position = at;
        return go.AddComponent<AudioSource>();
    }

    /// <summary>
    /// Returns the caption texts from the first line to the last, which is oldest first. The
    /// refresh drops expired lines and takes in new ones without a host step.
    /// </summary>
    private static List<string> Lines(Host host)
    {
        var c = SoundCaptions.Of(host);
        c.Refresh();
        return Enumerable.Range(0, c.lineCount).Select(i => c.GetLine(i).text).ToList();
    }

    private static AudioClip Shot(Host host) => host.Resources.Load<AudioClip>(FightSounds.GunShot)!;

    /// <summary>
    /// With the camera at the origin facing +Z, x tells left from right and z tells ahead from
    /// behind. The source at (0.5, -9) is slightly to the right but far behind, so "behind you"
    /// wins; (1, 12) is ahead for the same reason. At (0.2, 0.3) the sound is almost on top of the
    /// camera, and no side is named.
    /// </summary>
    [Theory]
    [InlineData(-8f, 0f, "[gunshot, left]")]
    [InlineData(8f, 1f, "[gunshot, right]")]
    [InlineData(0.5f, -9f, "[gunshot behind you]")]
    [InlineData(1f, 12f, "[gunshot, ahead]")]
    [InlineData(0.2f, 0.3f, "[gunshot]")]
    public void A_gunshot_is_captioned_with_the_side_it_came_from(float x, float z, string expected)
    {
        var host = WithCamera(captions: true);
        SourceAt(host, new Vector3(x, 1f, z)).PlayOneShot(Shot(host));
        Assert.Equal(expected, Assert.Single(Lines(host)));
    }

    [Fact]
    public void Captions_are_off_by_default_and_the_setting_turns_them_on_and_is_kept()
    {
        var host = NewHost();
        var settings = PlayerSettings.Ensure(host);
        Assert.False(settings.Captions);
        SourceAt(host, new Vector3(5, 0, 5)).PlayOneShot(Shot(host));
        // The shot was played while captions were off. It must also stay unseen after they are
        // turned on, which is why the last assertion expects the siren alone.
        Assert.Empty(Lines(host));

        settings.Captions = true;
        // The setter writes to the preferences at once, as the integer 1, with no separate save
        // call.
        Assert.Equal(1, host.Prefs.GetInt(PlayerSettings.CaptionsKey));
        var siren = SourceAt(host, new Vector3(5, 0, 5));
        // The caption is looked up by the clip's name, so a short silent clip carrying the table's
        // key is enough.
        siren.clip = new AudioClip(SoundCaptions.CarSiren, new float[16], 8000);
        siren.loop = true;
        siren.Play();
        // No camera: no side to tell, the words still come.
        Assert.Equal("[siren]", Assert.Single(Lines(host)));
    }

    [Fact]
    public void The_players_own_sounds_have_no_side_and_a_sound_not_in_the_table_has_no_caption()
    {
        var host = WithCamera(captions: true);
        var player = new GameObject(host, "Player") { tag = Tags.Player };
        player.transform.position = new Vector3(-6f, 0f, 0f);
        var gun = new GameObject(host, "Gun");
        gun.transform.SetParent(player.transform, false);
        // The source is on the untagged gun, a child of the tagged player, so ownership has to be
        // found through the parent. The player stands at x = -6, so a gun not recognised as the
        // player's would be captioned "[gunshot, left]".
        gun.AddComponent<AudioSource>().PlayOneShot(Shot(host));
        // Played from the same place but under a name missing from the table: it must add no line,
        // not even an empty one.
        SourceAt(host, new Vector3(-6, 0, 0)).PlayOneShot(new AudioClip("blip", new float[16], 8000));
        Assert.Equal("[gunshot]", Assert.Single(Lines(host)));
    }

    [Fact]
    public void Captions_stay_up_for_real_seconds_renew_instead_of_piling_up_and_keep_to_three_lines()
    {
        var host = WithCamera(captions: true);
        var left = SourceAt(host, new Vector3(-8, 1, 0));
        var clip = Shot(host);
        left.PlayOneShot(clip);
        Frames(host, 60);
        // The second shot, 60 frames after the first, must restart the existing line's time.
        // Without that renewal the line would already be gone at the next check but one, which
        // comes only 10 frames short of a full LineSeconds after this shot.
        left.PlayOneShot(clip);
        Assert.Single(Lines(host));

        // Slow motion does not hold a caption up longer: it is timed on the real clock.
        host.Time.timeScale = 0.2f;
        // The two waits add up to about two frames more than LineSeconds, counted from the second
        // shot. On the scaled clock only a fifth of that would have passed, and the line would
        // still be up at the second check.
        Frames(host, (int)(SoundCaptions.LineSeconds / Dt) - 10);
        Assert.Single(Lines(host));
        Frames(host, 12);
        Assert.Empty(Lines(host));
        host.Time.timeScale = 1f;

        // Four different captions at once: the oldest gives way, the rest show oldest first.
        SoundCaptions.Cue(host, SoundCaptions.Explosion, null);
        // A frame between the cues gives each caption its own moment, so which one is oldest is
        // never a tie.
        Frames(host, 1);
        left.PlayOneShot(clip);
        Frames(host, 1);
        SoundCaptions.Cue(host, FightSounds.DeathGroan, null);
        Frames(host, 1);
        SoundCaptions.Cue(host, SoundBank.HitSound, null);
        // The explosion came first and is the one dropped. The cues made with a null source show
        // no side, though the host has a camera.
        Assert.Equal(["[gunshot, left]", "[groan]", "[punch]"], Lines(host));
    }

    [Fact]
    public void Every_caption_in_the_table_is_bracketed_short_and_has_a_unique_key()
    {
        Assert.Equal(SoundCaptions.Table.Length, SoundCaptions.Table.Select(e => e.Key).Distinct().Count());
        foreach (var e in SoundCaptions.Table)
            foreach (var side in Enum.GetValues<SoundCaptions.Side>())
            {
                // The text is built for every side, because the side's words count towards the 40
                // characters as well.
                var text = e.Text(side);
                Assert.True(text.StartsWith('[') && text.EndsWith(']') && text.Length <= 40, text);
            }
    }

    // --- markers ---

    // Machado, Oliveira and Fernandes (2009), full-strength deuteranopia and protanopia, on linear-ish RGB.
    private static readonly float[,] Deutan = { { 0.367f, 0.861f, -0.228f }, { 0.280f, 0.673f, 0.047f }, { -0.012f, 0.043f, 0.969f } };
    private static readonly float[,] Protan = { { 0.152f, 1.053f, -0.205f }, { 0.115f, 0.786f, 0.099f }, { -0.004f, -0.048f, 1.052f } };

    /// <summary>
    /// Multiplies the matrix by the colour as a column (r, g, b); alpha is left out and nothing is
    /// clamped. Pure red through Deutan gives the first column, (0.367, 0.280, -0.012).
    /// </summary>
    private static Vector3 Seen(Color c, float[,] m)
    {
        var v = new Vector3(c.r, c.g, c.b);
        return new Vector3(
            m[0, 0] * v.X + m[0, 1] * v.Y + m[0, 2] * v.Z,
            m[1, 0] * v.X + m[1, 1] * v.Y + m[1, 2] * v.Z,
            m[2, 0] * v.X + m[2, 1] * v.Y + m[2, 2] * v.Z);
    }

    /// <summary>
    /// Straight-line distance between the two colours as seen through the matrix. For pure red and
    /// pure green under Deutan it is about 0.63, against 1.41 for the untransformed colours.
    /// </summary>
    private static float Apart(Color a, Color b, float[,] m) => Vector3.Distance(Seen(a, m), Seen(b, m));

    [Fact]
    public void The_colour_safe_palette_keeps_danger_and_targets_apart_for_red_green_colour_blindness()
    {
        (Color, Color)[] pairs =
        [
            (CuePalette.Shooter(true), CuePalette.Ring(true)),
            (CuePalette.Hurt(true), CuePalette.Ring(true)),
            (CuePalette.SafeColour(CuePalette.Role.Enemy), CuePalette.SafeColour(CuePalette.Role.Civilian)),
            (CuePalette.SafeColour(CuePalette.Role.Enemy), CuePalette.SafeColour(CuePalette.Role.TargetCar)),
            (CuePalette.SafeColour(CuePalette.Role.Enemy), CuePalette.SafeColour(CuePalette.Role.PoliceCar)),
            (CuePalette.SafeColour(CuePalette.Role.Player), CuePalette.SafeColour(CuePalette.Role.TargetCar)),
            (CuePalette.SafeColour(CuePalette.Role.Civilian), CuePalette.SafeColour(CuePalette.Role.TargetCar)),
        ];
        // Each pair must pass under both matrices. A new role that has to be told from another by
        // colour needs its own pair above, since only listed pairs are checked.
        foreach (var (a, b) in pairs)
            foreach (var m in new[] { Deutan, Protan })
                Assert.True(Apart(a, b, m) > 0.25f, $"{a} and {b} look alike: {Apart(a, b, m)}");
    }

    /// <summary>
    /// Shape and colour decide the role together: the first two rows share one red and differ by
    /// shape, while the three squares differ only by colour.
    /// </summary>
    [Theory]
    [InlineData(MarkerShape.Circle, 0.95f, 0.2f, 0.2f, CuePalette.Role.Enemy)]
    [InlineData(MarkerShape.Triangle, 0.95f, 0.2f, 0.2f, CuePalette.Role.Civilian)]
    [InlineData(MarkerShape.Square, 1f, 0.8f, 0.2f, CuePalette.Role.TargetCar)]
    [InlineData(MarkerShape.Square, 0.2f, 0.4f, 1f, CuePalette.Role.PoliceCar)]
    [InlineData(MarkerShape.Square, 0.05f, 0.05f, 0.06f, CuePalette.Role.SpecialCar)]
    [InlineData(MarkerShape.Arrow, 1f, 0.85f, 0.2f, CuePalette.Role.Player)]
    [InlineData(MarkerShape.Diamond, 0.35f, 0.9f, 1f, CuePalette.Role.Pickup)]
    public void A_map_marker_keeps_its_role_in_the_colour_safe_palette(MarkerShape shape, float r, float g, float b, CuePalette.Role role)
    {
        // The alpha of 0.8 is the marker's own. The safe palette may replace red, green and blue
        // but must carry this value over.
        var own = new Color(r, g, b, 0.8f);
        Assert.Equal(role, CuePalette.RoleOf(shape, own));
        Assert.Equal(own, CuePalette.Marker(shape, own, safe: false));
        var safe = CuePalette.Marker(shape, own, safe: true);
        Assert.Equal(CuePalette.SafeColour(role) with { a = 0.8f }, safe);
    }

    [Fact]
    public void On_the_map_passers_by_are_triangles_and_those_who_fight_are_discs()
    {
        var host = NewHost();
        // Both enemies get the same brain, so the different shapes can only come from their kind.
        var civilian = Enemy(host, EnemyTemplates.Kind.Civilian, EnemyTemplates.Brain.Wanderer, new Vector3(3, 0, 3));
        var police = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(-3, 0, 3));
        Assert.Equal(MarkerShape.Triangle, civilian.GetComponent<MiniMapMarker>()!.shape);
        Assert.Equal(MarkerShape.Circle, police.GetComponent<MiniMapMarker>()!.shape);
    }

    // --- large text ---

    [Theory]
    // box width, height, own size: the size drawn at 1.25
    [InlineData(600f, 60f, 24, 30f)]
    [InlineData(600f, 30f, 24, 25f)]
    [InlineData(200f, 40f, 24, 24f)]
    public void Large_text_grows_a_text_only_as_far_as_its_box_holds_it(float width, float height, int size, float drawn)
    {
        var host = NewHost();
        var go = new GameObject(host, "Label");
        var text = go.AddComponent<Text>();
        text.text = "Objectives (Tab)";
        text.fontSize = size;
        // Without wrapping the text cannot escape a narrow box by breaking into a second line, so
        // the width really limits the growth.
        text.wrapping = false;
        var measurer = EventSystem.For(host).TextMeasurer;
        Assert.Equal(size, text.GetLayout(width, height, 1f, measurer).PixelSize);

        PlayerSettings.Ensure(host).LargeText = true;
        var layout = text.GetLayout(width, height, 1f, measurer);
        // 24 times 1.25 is 30, which the 60-high box holds. The 30-high box stops the growth at
        // 25, and the 200-wide box allows none, leaving 24.
        Assert.Equal(drawn, layout.PixelSize);
        // The && binds tighter than the ||: a text that grew must fit both ways within half a
        // pixel, while one left at its own size is let off, as large text does not shrink it to
        // fit.
        Assert.True(layout.ContentHeight <= height + 0.5f && layout.ContentWidth <= width + 0.5f || drawn == size);

        PlayerSettings.Ensure(host).LargeText = false;
        // Same text, same box: a layout kept from the large setting would fail here.
        Assert.Equal(size, text.GetLayout(width, height, 1f, measurer).PixelSize);
    }
}
