using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>
/// The monster fights through level 10 by walls, bins and wrecks, the view pulled in close: no
/// floating health bar ever covers a large part of the screen (a bar right beside the lens once
/// filled it with its colour, over the mini-map).
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class WorldBarSizeTests
{
    [Fact]
    public void No_health_bar_covers_the_screen_in_a_close_fight_as_the_monster()
    {
        const int seed = 1;
        var host = new Host(new HostOptions { Seed = seed, RethrowExceptions = true });
        var network = AutoPlayAds.Attach(host, new AdNetworkSettings());
        AdsManagerWrapper.Build(host, network).initialize(true);
        host.Prefs.SetInt(ProgressKeys.CityLevel, 10);
        host.Prefs.SetInt(ProgressKeys.Robo, 1);
        MenuState.Of(host).LevelSelect = 10;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var pilot = new AutoPlayer(host, seed);
        var events = EventSystem.For(host);
        var screen = host.Input.ScreenSize;
        float screenArea = screen.X * screen.Y;
        int near = 0;
        for (int f = 0; f < 60 * 90; f++)
        {
            pilot.Drive();
            host.Step(1f / 60f);
            events.UpdateLayout();
            var draw = events.DrawList;
            for (int i = 0; i < draw.Count; i++)
            {
                var g = draw[i];
                if (g.canvas is not { renderMode: RenderMode.WorldSpace } bar) continue;
                var cam = Cameras.Main(host)!;
                float depth = cam.transform.InverseTransformPoint(bar.transform.position).Z;
                if (depth < 1f) near++;
                var r = g.layoutRect;
                float w = MathF.Min(r.x + r.width, screen.X) - MathF.Max(r.x, 0f);
                float h = MathF.Min(r.y + r.height, screen.Y) - MathF.Max(r.y, 0f);
                if (w <= 0f || h <= 0f) continue;
                Assert.True(w * h < screenArea / 8f, $"frame {f}: {g.name} of {bar.transform.parent?.name} covers {w:0}x{h:0} of the screen, {depth:0.00} m in front of the lens");
            }
        }
        // The fight did bring bars right up to the lens.
        Assert.True(near > 0, "no bar was drawn within a metre of the lens");
    }
}
