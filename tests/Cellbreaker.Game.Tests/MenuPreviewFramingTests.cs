using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The character screen shows each fighter whole — head, raised arms, a hand waved over the head,
/// turned by a drag — in the room between the title bar (with a banner above it or not), the
/// buttons at the bottom and the paging arrows, at any window shape.
/// </summary>
public sealed class MenuPreviewFramingTests
{
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1024, 768, true)]
    [InlineData(720, 1280, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(800, 600, false)]
    public void Every_fighter_is_seen_whole_between_the_bars_and_the_arrows(int width, int height, bool banner)
    {
        var f = new MenuFixture();
        f.Host.Input.ScreenSize = new Vector2(width, height);
        // A top banner pushes the screen's UI down by its height, as the window lays it out.
        if (banner)
            EventSystem.For(f.Host).SafeAreaTop = AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth).Resolve(width, height).Height;
        f.Start(MenuScenes.PlayerSelection);
        var screen = f.Component<PlayerSelection>();
        var camera = screen.monsterCamera!.GetComponent<Camera>()!;

        // Found through the screen: the buttons that are hidden now may show for the next fighter.
        float top = Rect(f.Object("Header")).yMin;
        float bottom = MathF.Max(Rect(screen.SelectBtn!).yMax, Rect(screen.BuyBtn!).yMax);
        float left = Rect(screen.leftBtn!).xMax, right = Rect(screen.rightBtn!).xMin;
        Assert.True(top - bottom > 100f && right - left > 100f, $"no room left for the fighter: {left}..{right} x {bottom}..{top}");

        var corners = new Vector3[8];
        for (int c = 0; c < CharacterPreviews.Count; c++)
        {
            screen.PlayerCheck(c);
            var figure = screen.Players[c];
            var renderers = figure.GetComponentsInChildren<MeshRenderer>();
            float seenTop = float.MinValue, seenBottom = float.MaxValue;
            // A whole cycle of each pose, facing the camera and then turned a quarter and a half round.
            for (int frame = 0; frame < 270; frame++)
            {
                if (frame == 90 || frame == 180) figure.transform.Rotate(new Vector3(0f, 90f, 0f));
                f.Frame();
                foreach (var r in renderers)
                {
                    Corners(r.bounds, corners);
                    foreach (var corner in corners)
                    {
                        var p = camera.WorldToScreenPoint(corner);
                        Assert.True(p.Z > 0f && p.Y <= top && p.Y >= bottom && p.X >= left && p.X <= right,
                            $"{screen.PlayerNames[c]}'s {r.name} at {p} leaves {left:0}..{right:0} x {bottom:0}..{top:0} (frame {frame})");
                        seenTop = MathF.Max(seenTop, p.Y);
                        seenBottom = MathF.Min(seenBottom, p.Y);
                    }
                }
            }
            // Not a speck in the distance either: the fighter fills most of the room in some direction.
            float tall = (seenTop - seenBottom) / (top - bottom);
            Assert.True(tall > 0.75f || (seenTop - seenBottom) > 0.45f * (right - left),
                $"{screen.PlayerNames[c]} stands only {seenTop - seenBottom:0} px tall in {left:0}..{right:0} x {bottom:0}..{top:0}");
        }
    }

    private static Rect Rect(GameObject element) => RectTransform.Of(element).GetScreenRect();

    private static void Corners(Bounds b, Vector3[] into)
    {
        for (int i = 0; i < 8; i++)
            into[i] = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
    }
}
