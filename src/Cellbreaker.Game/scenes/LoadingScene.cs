/*
 * Builds the screen shown while the city loads, reading the chosen level and the selection count
 * from MenuState. Build only lays out the texts and an empty bar; the loadingScene component
 * receives that bar at the end.
 */
using System.Collections.Immutable;
using System.Globalization;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>"loadingScene": the chosen level and character, a tip, and the bar of the city's load.</summary>
public static class LoadingScene
{
    private static readonly ImmutableArray<string> Tips =
    [
        "Tip: punch and kick combos stun a cop before he can draw.",
        "Tip: trash bins, benches and post boxes all count toward your targets.",
        "Tip: in monster form a ground clap slows time around you.",
        "Tip: watch a video when you fall to get back up with full health.",
    ];

    public static void Build(Host host)
    {
        MenuParts.FlatCamera(host, MenuUi.Navy);
        MenuParts.MusicKeeper(host);
        var canvas = MenuUi.Canvas(host, "Canvas").transform;
        MenuParts.Background(canvas, 0.55f);

        // A LevelSelect of 0 or less is shown as level 1; the stored value is left alone.
        int level = Math.Max(1, MenuState.Of(host).LevelSelect);
        MenuUi.Label(canvas, "Level", "CITY LEVEL " + level.ToString(CultureInfo.InvariantCulture), 40, MenuUi.Center,
            new Vector2(0f, 150f), new Vector2(900f, 56f), colour: MenuUi.Muted, bold: true);
        MenuUi.Title(canvas, "Title", "LOADING", 84, MenuUi.Center, new Vector2(0f, 70f), new Vector2(900f, 110f));
        var bar = MenuUi.Bar(canvas, "LoadingBar", MenuUi.Center, new Vector2(0f, -30f), new Vector2(760f, 38f), MenuUi.Accent);
        bar.fillAmount = 0f;
        // Level 1 with a count of 0 gives 7 % 4 = 3, the last tip. The unsigned casts keep the
        // index in range even if the sum is negative.
        var tip = Tips[(int)((uint)(level * 7 + MenuState.Of(host).SelectCount) % (uint)Tips.Length)];
        MenuUi.Label(canvas, "Tip", tip, 26, MenuUi.Center, new Vector2(0f, -110f), new Vector2(1000f, 44f), colour: MenuUi.TextColour);

        var loader = new GameObject(host, "loadingScene").AddComponent<loadingScene>();
        loader.LoadingBar = bar;
    }
}
