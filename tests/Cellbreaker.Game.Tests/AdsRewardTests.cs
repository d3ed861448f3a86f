/*
 * Pins down when a reward callback runs: once, on the frame thread, in a frame after the ad was
 * watched to its end, and not at all for an ad left early or a show that was refused or found
 * nothing. Each test hands the facade a callback from Calls, moves the fixture's frames and its ad
 * network, then reads the recorded runs. Several tests also follow the unit's AdView, to show that
 * a refused request does not use up the loaded ad. The last test mixes all of this in a seeded
 * random schedule and checks it against its own bookkeeping.
 */
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests;

public class AdsRewardTests
{
    /// <summary>
    /// Stores the frame and thread of each run, so a test can check how often a callback ran as
    /// well as when and where.
    /// </summary>
    private sealed class Calls
    {
        public readonly List<(int Frame, int Thread)> Runs = new();
        public Action For(Host host) => () => Runs.Add((host.Time.frameCount, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void A_rewarded_video_left_early_runs_no_callback_and_the_next_request_starts_at_once()
    {
        var f = new AdsFixture().Ready();
        var calls = new Calls();
        f.Ads.ShowRewardedVideo(calls.For(f.Host));
        Assert.Equal(AdFormat.Rewarded, f.Network.Presented!.Format);
        f.Seconds(2f);
        // Cleared so that the load line found below must come from the dismissal and not from the
        // first load.
        f.Host.Log.Clear();

        Assert.True(f.Network.Dismiss());
        f.Frame();
        // One frame after the early exit the unit is already loading again, beginning with its
        // first id.
        Assert.Equal(new[] { "Rewarded Loading with ID Number0" }, f.LogsStartingWith("Rewarded Loading"));
        Assert.True(f.Ads.rewarded!.AdLoading);

        f.Seconds(3f);
        Assert.Empty(calls.Runs);
        // The wait also gives the replacement time to load, so leaving early costs the player the
        // reward but not the next video.
        Assert.True(f.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_reward_runs_once_in_the_frame_after_it_was_earned_on_the_frame_thread()
    {
        var f = new AdsFixture().Ready();
        var calls = new Calls();
        f.Ads.ShowRewardedVideo(calls.For(f.Host));
        var shown = f.Network.Presented!;
        while (!shown.WatchedToEnd) f.Frame();
        // The frame in which the ad reached its end; the callback must still be waiting then.
        int earnedIn = f.Host.Time.frameCount;
        Assert.Empty(calls.Runs);

        f.Frame();
        // If the end was reached in frame 120, the single run has to be recorded in frame 121.
        Assert.Equal(new[] { (earnedIn + 1, f.FrameThread) }, calls.Runs);

        f.Network.RequestClose();
        f.Seconds(3f);
        // Closing the ad must not pay a second time.
        Assert.Single(calls.Runs);
        Assert.True(f.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void A_show_that_finds_no_ad_drops_its_callback_for_good()
    {
        // The unit's one id fails, so it is empty once the fixture is ready and the show below has
        // nothing to present.
        var f = new AdsFixture(new AdNetworkSettings { RewardedIds = new[] { "r/0" }, FailingAdUnitIds = new[] { "r/0" } }).Ready();
        var dropped = new Calls();
        f.Ads.ShowRewardedVideo(dropped.For(f.Host));
        Assert.Null(f.Network.Presented);

        f.Network.SetAdUnitFails("r/0", false);
        // Called for its side effect: a query on an empty unit starts a new load, which can now
        // succeed.
        f.Ads.IsRewardedVideoAvailable();
        f.Seconds(1f);
        var later = new Calls();
        f.Ads.ShowRewardedVideo(later.For(f.Host));
        f.WatchAndClose();
        f.Seconds(1f);

        // The later ad was watched to the end, yet it must pay the callback of its own show and
        // not the one left from the failed attempt.
        Assert.Empty(dropped.Runs);
        Assert.Single(later.Runs);
    }

    [Fact]
    public void A_rewarded_interstitial_rewards_its_show_once_although_the_unit_has_moved_on_to_the_next_ad()
    {
        var f = new AdsFixture().Ready();
        var calls = new Calls();
        f.Ads.ShowRewardedInterStitial(calls.For(f.Host));
        Assert.Equal(AdFormat.RewardedInterstitial, f.Network.Presented!.Format);
        // The next ad starts loading while this one is still on screen, so the reward must belong
        // to the ad shown and not to the one the unit currently holds.
        Assert.True(f.Ads.rewardInter!.AdLoading);

        f.WatchAndClose();
        f.Seconds(2f);

        Assert.Equal(f.FrameThread, Assert.Single(calls.Runs).Thread);
        Assert.NotNull(f.Ads.rewardInter.AdView);
    }

    [Fact]
    public void A_second_rewarded_interstitial_asked_for_while_the_first_is_on_screen_is_refused_and_uses_nothing_up()
    {
        var f = new AdsFixture().Ready();
        var watched = new Calls();
        var asked = new Calls();
        Assert.True(f.Ads.ShowRewardedInterStitial(watched.For(f.Host)));
        var onScreen = f.Network.Presented!;
        f.Seconds(1f);
        // After a second the unit already holds the next ad; keeping this reference lets the test
        // prove that the refusals leave it alone.
        var replacement = f.Ads.rewardInter!.AdView;
        Assert.NotNull(replacement);

        // A refusal shows in three ways: the call returns false, the ad on screen stays, and the
        // loaded replacement is not swapped.
        Assert.False(f.Ads.ShowRewardedInterStitial(asked.For(f.Host)));
        Assert.Same(onScreen, f.Network.Presented);
        Assert.Same(replacement, f.Ads.rewardInter.AdView);

        f.WatchAndClose();
        // Closed on screen, not yet handled by the unit: still refused.
        Assert.False(f.Ads.ShowRewardedInterStitial(asked.For(f.Host)));
        f.Seconds(1f);
        Assert.Single(watched.Runs);
        // The callbacks of both refused calls are dropped, not queued for later.
        Assert.Empty(asked.Runs);

        // The ad held through the refusals is the one the next show plays.
        Assert.Same(replacement, f.Ads.rewardInter.AdView);
        Assert.True(f.Ads.ShowRewardedInterStitial(asked.For(f.Host)));
        f.WatchAndClose();
        f.Seconds(1f);
        Assert.Single(asked.Runs);
        // The first callback still has its one run after the second ad, so each show pays its own
        // callback.
        Assert.Single(watched.Runs);
    }

    [Fact]
    public void A_rewarded_interstitial_asked_for_over_another_full_screen_ad_is_refused_and_keeps_its_ad()
    {
        var f = new AdsFixture().Ready();
        f.Ads.ShowInterstitial();
        Assert.Equal(AdFormat.Interstitial, f.Network.Presented!.Format);
        // This time the blocking ad belongs to another unit, so the check must cover whatever is
        // on screen and not just the unit's own ad.
        var held = f.Ads.rewardInter!.AdView;
        var asked = new Calls();

        Assert.False(f.Ads.ShowRewardedInterStitial(asked.For(f.Host)));
        f.Frames(2);

        Assert.Same(held, f.Ads.rewardInter.AdView);
        Assert.Equal(AdFormat.Interstitial, f.Network.Presented!.Format);
    }

    /// <summary>
    /// Shows of every full-screen format, closes, early exits and failing ids at random, while the network's
    /// reports race the frames (the fixture's wait is skipped on about half of the frames).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Under_a_random_schedule_every_reward_reaches_its_callback_exactly_once_and_only_for_ads_watched_to_the_end(int seed)
    {
        // Short delays and one-second ads fit many complete shows into the run.
        var settings = new AdNetworkSettings
        {
            LoadDelaySeconds = 0.2f,
            InitializeDelaySeconds = 0.1f,
            RewardedSeconds = 1f,
            InterstitialSeconds = 1f,
            InterstitialCloseAfterSeconds = 0.5f,
            RewardedIds = new[] { "r/0", "r/1" },
            RewardedInterstitialIds = new[] { "ri/0", "ri/1" },
        };
        var f = new AdsFixture(settings, seed).Ready();
        var rng = new Random(seed);
        var runs = new List<(int Show, int Frame, int Thread)>();
        // The test's own record: which show presented an ad, in which frame that show was first
        // seen earned, and after which frames the network's reports were waited for.
        var sessionOfShow = new Dictionary<PresentedAd, int>();
        var earnedFrame = new Dictionary<int, int>();
        var flushedAfter = new HashSet<int>();
        int shows = 0, earlyExits = 0, refusedOverAnAd = 0;
        var formatsRewarded = new HashSet<AdFormat>();

        for (int frame = 0; frame < 8000; frame++)
        {
            // One roll picks the frame's action: 5% each for the two rewarded formats, 3%
            // interstitial, 1% app-open, 5% close request, 2% dismissal, 1% toggling an id's
            // failure, and otherwise nothing.
            double roll = rng.NextDouble();
            if (roll < 0.10)
            {
                // Refused requests take a number too, so the final check also proves that their
                // callbacks stayed silent.
                int show = shows++;
                var before = f.Network.Presented;
                var heldInter = f.Ads.rewardInter!.AdView;
                Action reward = () => runs.Add((show, f.Host.Time.frameCount, Environment.CurrentManagedThreadId));
                if (roll < 0.05) f.Ads.ShowRewardedVideo(reward);
                else if (!f.Ads.ShowRewardedInterStitial(reward) && before is not null)
                {
                    // Refused over an ad on screen: the held ad is still there for a later show.
                    Assert.Same(heldInter, f.Ads.rewardInter.AdView);
                    refusedOverAnAd++;
                }
                var after = f.Network.Presented;
                // The show is linked to an ad only if this call put a new rewarded ad on screen;
                // an ad that was already there keeps its earlier show.
                if (after is not null && after != before && after.IsRewardedFormat) sessionOfShow[after] = show;
            }
            else if (roll < 0.13) f.Ads.ShowInterstitial();
            else if (roll < 0.14) f.Ads.ShowAppOpen();
            else if (roll < 0.19) f.Network.RequestClose();
            else if (roll < 0.21)
            {
                // Taken before the dismissal, since Presented no longer gives the closed ad
                // afterwards.
                var p = f.Network.Presented;
                if (f.Network.Dismiss() && p is not null && !p.WatchedToEnd) earlyExits++;
            }
            else if (roll < 0.22) f.Network.SetAdUnitFails(rng.Next(2) == 0 ? "r/0" : "ri/0", rng.Next(2) == 0);

            f.Host.Step(AdsFixture.Dt);
            var shown = f.Network.Presented;
            // Keeps the first frame in which the ad was seen watched to the end; later frames of
            // the same ad do not overwrite it.
            if (shown is not null && shown.WatchedToEnd && sessionOfShow.TryGetValue(shown, out int s) && !earnedFrame.ContainsKey(s))
            {
                earnedFrame[s] = f.Host.Time.frameCount;
                formatsRewarded.Add(shown.Format);
            }
            if (rng.Next(2) == 0)
            {
                f.Flush();
                // After these frames the reports are known to have arrived, which allows the exact
                // timing check at the end.
                flushedAfter.Add(f.Host.Time.frameCount);
            }
        }
        // Closes whatever is still showing and gives outstanding rewards three frames to arrive
        // before the counting.
        f.Network.Dismiss();
        f.Frames(3);

        // Fails a seed that exercised too little: it demands at least six rewards, both rewarded
        // formats, an early exit and a refusal.
        Assert.True(earnedFrame.Count > 5 && earlyExits > 0 && refusedOverAnAd > 0 && formatsRewarded.Count == 2,
            $"schedule too tame: {earnedFrame.Count} rewards in {formatsRewarded.Count} formats, {earlyExits} early exits, {refusedOverAnAd} refused shows");
        for (int show = 0; show < shows; show++)
        {
            var mine = runs.FindAll(r => r.Show == show);
            if (!earnedFrame.TryGetValue(show, out int earned))
            {
                Assert.Empty(mine);
                continue;
            }
            var run = Assert.Single(mine);
            Assert.Equal(f.FrameThread, run.Thread);
            Assert.True(run.Frame > earned);
            // Earned in frame 50 and flushed after it, the callback must run in frame 51; without
            // the flush the report may come later, so any later frame is accepted.
            if (flushedAfter.Contains(earned)) Assert.Equal(earned + 1, run.Frame);
        }
    }
}
