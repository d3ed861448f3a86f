using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// Keeps the room a strip banner needs out of the screen canvases' layout from the moment the
/// banner is asked for until it is hidden, whether it has arrived yet or not: the screen is laid
/// out once, and nothing on it jumps or shrinks when the banner comes in. A banner narrower than
/// the screen (the medium rectangle) takes no room: it lies over its corner, which the screens
/// that show it keep clear. A network that fills nothing keeps no room either.
/// </summary>
public static class BannerSpace
{
    /// <summary>Sets the screen's kept strips from the facade's banner units; the facade calls it every frame.</summary>
    public static void Keep(AdsManagerWrapper ads)
    {
        var screen = ads.Host.Input.ScreenSize;
        float top = 0f, bottom = 0f;
        Add(ads.banner, screen, ref top, ref bottom);
        Add(ads.rectBanner, screen, ref top, ref bottom);
        var events = EventSystem.For(ads.Host);
        events.SafeAreaTop = top;
        events.SafeAreaBottom = bottom;
    }

    /// <summary>Where <paramref name="unit"/>'s banner is drawn on a screen of the given size (origin top-left), or null while it keeps no place.</summary>
    public static (float X, float Y, float Width, float Height)? Place(BannerAd? unit, Vector2 screen)
    {
        if (unit is null || unit.IsDestroyed || !unit.HoldsPlace) return null;
        var (w, h) = unit.BannerSize.Resolve(screen.X, screen.Y);
        float x = unit.BannerPos switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => screen.X - w,
            _ => (screen.X - w) * 0.5f,
        };
        float y = unit.BannerPos switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight => screen.Y - h,
            _ => (screen.Y - h) * 0.5f,
        };
        return (x, y, w, h);
    }

    private static void Add(BannerAd? unit, Vector2 screen, ref float top, ref float bottom)
    {
        if (unit is null || unit.BannerSize.Width != AdSize.FullWidth || Place(unit, screen) is not { } place) return;
        if (place.Y <= 0.5f) top = MathF.Max(top, place.Height);
        else if (place.Y + place.Height >= screen.Y - 0.5f) bottom = MathF.Max(bottom, place.Height);
    }
}
