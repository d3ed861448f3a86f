using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform.Ads;
using Raylib_cs;

namespace Cellbreaker.Desktop;

/// <summary>
/// Draws what the local ad network shows: banners at their place and size, and a full-screen
/// house ad over everything with its countdown and close button. While a full-screen ad is up it
/// takes the mouse and the back key, so the game underneath sees no presses.
/// </summary>
public sealed class AdOverlay
{
    private readonly List<BannerView> _banners = new();
    private Font _font;
    private bool _hasFont;

    /// <summary>Presses the close button itself as soon as the ad can be closed (the autoplayer's window).</summary>
    public bool CloseWhenDone { get; set; }

    public void SetFont(Font font)
    {
        _font = font;
        _hasFont = font.Texture.Id != 0;
    }

    private static AdNetwork? NetworkOf(Host host) => host.Resources.Load<AdNetwork>(AdNetwork.ResourceName);

    /// <summary>True while a full-screen ad covers the game (its input must not reach the game).</summary>
    public bool Blocking(Host host) => NetworkOf(host)?.Presented is not null;

    /// <summary>Reads the close button and the back key; call before feeding input to the host.</summary>
    public bool HandleInput(Host host)
    {
        var network = NetworkOf(host);
        var ad = network?.Presented;
        if (network is null || ad is null) return false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var close = CloseButton(w, h);
        if (CloseWhenDone && ad.CanClose) network.RequestClose();
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left) && ad.CanClose
            && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close))
            network.RequestClose();
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape) || GamepadInput.BackPressed())
        {
            // Leaving before the end forfeits the reward, as a phone's back button would.
            if (ad.CanClose) network.RequestClose();
            else network.Dismiss();
        }
        return true;
    }

    public void Draw(Host host)
    {
        var network = NetworkOf(host);
        if (network is null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        network.GetVisibleBanners(_banners);
        foreach (var banner in _banners) DrawBanner(banner, w, h);
        var ad = network.Presented;
        if (ad is not null) DrawFullScreen(ad, w, h);
    }

    private void DrawBanner(BannerView banner, int w, int h)
    {
        var (x, y, bw, bh) = banner.GetScreenRect(w, h);
        var rect = new Rectangle(x, y, bw, bh);
        Raylib.DrawRectangleRec(rect, new Color(24, 32, 48, 235));
        Raylib.DrawRectangleLinesEx(rect, 2, new Color(255, 176, 0, 255));
        float size = MathF.Min(22f, bh * 0.42f);
        Text("Ad", x + 8, y + 4, size * 0.7f, new Color(255, 176, 0, 255));
        var label = bh > 120 ? "CELLBREAKER\nBreak out tonight" : "CELLBREAKER - break out tonight!";
        var m = Measure(label, size);
        Text(label, x + (bw - m.X) / 2, y + (bh - m.Y) / 2, size, Color.White);
    }

    private void DrawFullScreen(PresentedAd ad, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(8, 10, 16, 250));
        float s = h / 720f;
        Raylib.DrawRectangleGradientV(0, (int)(h * 0.18f), w, (int)(h * 0.5f), new Color(30, 60, 110, 255), new Color(12, 16, 28, 255));

        Text("Advertisement" + (ad.IsTestAd ? "  -  Test Ad" : ""), 24 * s, 20 * s, 22 * s, new Color(200, 200, 200, 255));
        var format = ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.RewardedInterstitial => "Rewarded interstitial",
            AdFormat.AppOpen => "App open",
            AdFormat.Interstitial => "Interstitial",
            _ => ad.Format.ToString(),
        };
        Centered("CELLBREAKER", h * 0.30f, 84 * s, new Color(255, 176, 0, 255));
        Centered("House ad - " + format, h * 0.30f + 100 * s, 30 * s, Color.White);

        // Progress of the video.
        float t = ad.Duration > 0 ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;
        int barW = (int)(w * 0.6f), barX = (w - barW) / 2, barY = (int)(h * 0.72f);
        Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW, 14 * s), 0.5f, 8, new Color(60, 60, 70, 255));
        Raylib.DrawRectangleRounded(new Rectangle(barX, barY, barW * t, 14 * s), 0.5f, 8, new Color(255, 176, 0, 255));
        var notice = ad.IsRewardedFormat
            ? (ad.WatchedToEnd ? "Reward earned - close to collect" : $"Reward in {MathF.Ceiling(ad.SecondsLeft):0} s")
            : (ad.SecondsLeft > 0 ? $"{MathF.Ceiling(ad.SecondsLeft):0} s" : "");
        Centered(notice, barY + 28 * s, 26 * s, Color.White);

        var close = CloseButton(w, h);
        bool hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), close);
        var fill = ad.CanClose ? (hover ? new Color(255, 200, 60, 255) : new Color(240, 240, 240, 255)) : new Color(90, 90, 90, 255);
        Raylib.DrawRectangleRounded(close, 0.3f, 8, fill);
        var label = ad.CanClose ? "Close X" : "Close";
        var m = Measure(label, 24 * s);
        Text(label, close.X + (close.Width - m.X) / 2, close.Y + (close.Height - m.Y) / 2, 24 * s, new Color(20, 20, 20, 255));
    }

    private static Rectangle CloseButton(int w, int h)
    {
        float s = h / 720f;
        return new Rectangle(w - 170 * s, 16 * s, 150 * s, 48 * s);
    }

    private void Centered(string text, float y, float size, Color color)
    {
        var m = Measure(text, size);
        Text(text, (Raylib.GetScreenWidth() - m.X) / 2, y, size, color);
    }

    private Vector2 Measure(string text, float size)
        => _hasFont ? Raylib.MeasureTextEx(_font, text, size, 1f) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    private void Text(string text, float x, float y, float size, Color color)
    {
        if (_hasFont) Raylib.DrawTextEx(_font, text, new Vector2(x, y), size, 1f, color);
        else Raylib.DrawText(text, (int)x, (int)y, (int)size, color);
    }
}
