using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Platform.Video;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// Tells from what is on screen, not from panel names, whether something modal is open: a
/// full-screen ad or movie, or a visible screen-space element that stops the pointer over most of
/// the screen and is drawn over a control (a button, stick, pad or slider) it keeps presses from.
/// A menu's own full-screen background is not a panel: nothing that takes presses lies under it.
/// </summary>
internal static class PanelProbe
{
    /// <summary>Share of the screen a backdrop must cover to count as modal.</summary>
    public const float CoverShare = 0.75f;

    public static bool IsOpen(Host host, AdNetwork? network) => Describe(host, network) is not null;

    /// <summary>What makes the screen modal (for messages), or null when nothing does.</summary>
    public static string? Describe(Host host, AdNetwork? network)
    {
        if (network?.Presented is { } ad) return "full-screen ad (" + ad.Format + ")";
        var movies = VideoPlayer.FullScreenPlayers(host);
        for (int i = 0; i < movies.Count; i++)
            if (movies[i].isPlaying) return "full-screen movie";

        var events = EventSystem.For(host);
        events.UpdateLayout();
        var draw = events.DrawList;
        var screen = host.Input.ScreenSize;
        float need = screen.X * screen.Y * CoverShare;
        if (need <= 0) return null;

        for (int i = draw.Count - 1; i > 0; i--)
        {
            var g = draw[i];
            if (!Blocks(g) || g.drawColor.a <= 0.02f) continue;
            var r = g.layoutRect;
            if (r.width * r.height < need) continue;
            for (int j = i - 1; j >= 0; j--)
            {
                var under = draw[j];
                if (Blocks(under) && TakesPresses(under.gameObject) && under.layoutRect.Overlaps(r))
                    return $"'{g.name}' over '{under.name}'";
            }
        }
        return null;
    }

    private static bool Blocks(Graphic g)
        => !g.IsDestroyed && g.isActiveAndEnabled && g.LayoutBlocks && g.IsRaycastTarget
           && g.LayoutCanvas is { renderMode: not RenderMode.WorldSpace };

    private static bool TakesPresses(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { enabled: true } and (IPointerDownHandler or IPointerClickHandler or IDragHandler))
                return true;
        return false;
    }
}
