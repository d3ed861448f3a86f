/*
 * Steps a host in frames of 0.1 s and compares tweened values with ones worked out by hand. Tweens
 * belong to a host and move only when it runs, so each test creates its tweens first and then
 * counts frames. Most of the checks on values in flight use linear easing, where progress equals
 * elapsed time divided by duration. The last test measures memory instead of values.
 */
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.UI;

public class UiTweenTests
{
    private const float Dt = 0.1f;

    private static (Host Host, Transform T) Make()
    {
        var host = new Host(new HostOptions { RethrowExceptions = true });
        return (host, new GameObject(host, "Mover").transform);
    }

    [Fact]
    public void ScaledTweensWaitAtTimeScaleZeroWhileUnscaledOnesRun()
    {
        var (host, t) = Make();
        var other = new GameObject(host, "Other").transform;
        host.Time.timeScale = 0f;
        Tween.MoveLocal(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled();
        Tween.MoveLocal(other, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);

        // Five frames are 0.5 s, half of the one-second tween, so the unscaled one is at 5 while
        // the scaled one has not moved.
        host.Run(5, Dt);
        Assert.Equal(5f, t.localPosition.X, 3);
        Assert.Equal(0f, other.localPosition.X);

        // The scaled tween loses the paused time rather than catching up: after ten frames in all
        // it has run for only five.
        host.Time.timeScale = 1f;
        host.Run(5, Dt);
        Assert.Equal(10f, t.localPosition.X, 3);
        Assert.Equal(5f, other.localPosition.X, 3);
    }

    [Fact]
    public void YoyoLoopRunsThereAndBackAndCountsItsLoops()
    {
        var (host, t) = Make();
        int steps = 0, completes = 0;
        // Three loops of one second end at the far value, because an odd number of yoyo passes
        // finishes on the way out.
        var tween = Tween.Scale(t, 2f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        var samples = new List<float>();
        for (int i = 0; i < 35; i++)
        {
            host.Step(Dt);
            // Samples fall after frames 5, 10 and so on up to 35, the last one half a second past
            // the end. Rounding removes float drift so the list can be compared exactly.
            if (i % 5 == 4) samples.Add(MathF.Round(t.localScale.X, 3));
        }

        // 0.5 s: half-way out; 1.5 s: half-way back; 2.5 s: out again; then it rests at the far end.
        Assert.Equal(new[] { 1.5f, 2f, 1.5f, 1f, 1.5f, 2f, 2f }, samples);
        // The step callback runs at the end of the first two loops; the last loop reports through
        // OnComplete only.
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive());
        Assert.Equal(0, Tween.ActiveCount(host));
    }

    [Fact]
    public void SequenceRunsInOrderAndEachStepStartsFromWhereThePreviousEnded()
    {
        var (host, t) = Make();
        var log = new List<string>();
        // On the sequence's clock the move runs from 0 to 0.4 s, the callback fires at 0.4, the
        // flattening scale runs to 0.7 and the pulses start there.
        var s = Tween.Sequence(host)
            .Append(Tween.MoveLocal(t, new Vector3(4, 0, 0), 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"shown at x={t.localPosition.X}"))
            .Append(Tween.Scale(t, new Vector3(1, 1, 0), 0.3f).SetEase(Ease.Linear))
            .Append(Tween.Scale(t, new Vector3(1.2f, 1.2f, 0), 1.2f).SetEase(Ease.Linear).SetLoops(10000, LoopType.Yoyo));

        host.Run(2, Dt);
        Assert.Equal(2f, t.localPosition.X, 3);
        // A later step must not touch its target early, so the scale is still untouched half-way
        // through the move.
        Assert.Equal(Vector3.One, t.localScale);
        host.Run(2, Dt);
        Assert.Equal(new[] { "shown at x=4" }, log);
        host.Run(3, Dt);
        Assert.Equal(new Vector3(1, 1, 0), t.localScale);
        host.Run(6, Dt); // half of the first pulse
        Assert.Equal(1.1f, t.localScale.X, 3);
        host.Run(12, Dt); // and most of the way back
        // The pulses have now run for 1.8 s, which is 0.6 s into the returning pass of 1.2 s, so
        // the scale is at 1.1 again.
        Assert.Equal(1.0f + 0.2f * 0.5f, t.localScale.X, 2);
        Assert.True(s.IsPlaying());
        // The length counts every loop of the last step, and the callback adds nothing: 0.4 + 0.3
        // + 12000 = 12000.7.
        Assert.Equal(0.4f + 0.3f + 1.2f * 10000, s.Duration(), 1);
    }

    [Fact]
    public void DelayKillAndDestroyedTargetsStopTweens()
    {
        var (host, t) = Make();
        int done = 0;
        Tween.MoveLocal(t, new Vector3(1, 0, 0), 0.2f).SetDelay(0.3f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Three frames use up the 0.3 s delay without moving the target; two more complete the 0.2
        // s move.
        host.Run(3, Dt);
        Assert.Equal(0f, t.localPosition.X);
        host.Run(2, Dt);
        Assert.Equal(1f, t.localPosition.X, 3);
        Assert.Equal(1, done);

        var k = Tween.MoveLocal(t, new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear);
        host.Run(2, Dt);
        // Killing by target returns how many tweens were stopped. The finished move no longer
        // counts, which leaves one.
        Assert.Equal(1, Tween.Kill(t.gameObject.transform));
        float stoppedAt = t.localPosition.X;
        host.Run(5, Dt);
        Assert.Equal(stoppedAt, t.localPosition.X);
        Assert.False(k.IsActive());

        var finished = Tween.MoveLocal(t, new Vector3(9, 0, 0), 1f);
        // Completing on kill puts the target at its end value at once, without a frame in between.
        finished.Kill(complete: true);
        Assert.Equal(9f, t.localPosition.X, 3);

        var doomed = new GameObject(host, "Doomed").transform;
        Tween.MoveLocal(doomed, new Vector3(5, 0, 0), 1f);
        host.Destroy(doomed.gameObject);
        host.Run(2, Dt);
        Assert.Equal(0, Tween.ActiveCount(host));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBack, 0.8f, 1.04645f)] // overshoots before settling
    public void EasesShapeProgress(Ease ease, float at, float expected)
    {
        var host = new Host();
        // Starts outside the range of the eases, so a tween that never reports a value fails the
        // check.
        float value = -1;
        Tween.Value(host, 0f, 1f, 1f, v => value = v).SetEase(ease);
        // Rounding guards the frame count against float division: 0.8 / 0.1 must give 8 frames.
        // There OutBack is 1 - 2.70158 × 0.008 + 1.70158 × 0.04 = 1.04645.
        host.Run((int)MathF.Round(at / Dt), Dt);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var (host, t) = Make();
        var group = new GameObject(host, "Group").AddComponent<CanvasGroup>();
        Tween.Scale(t, 2f, 1f).SetLoops(-1, LoopType.Yoyo);
        Tween.Fade(group, 0f, 1f).SetLoops(-1, LoopType.Restart);
        Tween.Sequence(host).Append(Tween.MoveLocal(t, Vector3.One, 0.5f)).AppendInterval(0.2f).SetLoops(-1);
        // One second of warm-up lets first-use allocations happen before the count starts, and
        // takes the 0.7 s sequence past its first restart.
        host.Run(10, Dt);

        // The counter covers the current thread only, so allocations on other threads don't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(100, Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
