/*
 * Checks on a running Host that notices are not repeated, that three at most are visible, and that
 * they expire in real time even when paused.
 */
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class PlayerNoticesTests
{
    [Fact]
    public void A_notice_stays_its_real_time_once_however_often_it_is_posted_and_the_screen_never_fills()
    {
        var host = new Host();
        host.Time.timeScale = 0f; // a paused game still counts the notices down
        host.Notices.Show("saved again", 1f);
        host.Notices.Show("saved again", 0.5f);
        for (int i = 0; i < 5; i++) host.Notices.Show("notice " + i, 10f);
        var visible = new List<PlayerNotice>();

        host.Notices.GetVisible(visible);
        Assert.Equal(new[] { "notice 2", "notice 3", "notice 4" }, visible.Select(n => n.Text));
        // Six, not seven: the repeated "saved again" counts once, and notices pushed off the
        // screen stay in the history.
        Assert.Equal(6, host.Notices.History.Count);

        host.Notices.Show("short", 1f);
        host.RunFor(0.9f);
        Assert.True(host.Notices.Contains("short"));
        host.RunFor(0.2f);
        Assert.False(host.Notices.Contains("short"));
        // "short" had pushed out "notice 2", so its expiry leaves notices 3 and 4.
        Assert.Equal(2, host.Notices.Count);
    }
}
