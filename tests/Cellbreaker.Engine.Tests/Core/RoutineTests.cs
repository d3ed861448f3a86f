/*
 * Covers coroutines, delayed calls by name and messages, all driven by stepping a host. A runner
 * behaviour leaves marks or counts hits, so a test can tell both that something ran and in which
 * frame. A started routine runs at once up to its first yield, and later parts resume during host
 * steps. Routines belong to their object and end when it is deactivated or destroyed.
 */
using System.Collections;

namespace Cellbreaker.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        public int Hits;

        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Marks.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Marks.Add("real"); }
        public IEnumerator Outer()
        {
            Marks.Add("outer-start");
            // Yielding another routine suspends this one until the inner one has finished.
            yield return Inner();
            Marks.Add("outer-end");
        }
        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add("inner");
        }
        public IEnumerator Forever()
        {
            // Counts before yielding, so starting the routine adds one hit immediately and each
            // later frame adds another.
            while (true) { Hits++; yield return null; }
        }

        public void SelfDestroy() => Marks.Add("SelfDestroy");
        public void Counted() => Hits++;
        public void TakesString(string s) => Marks.Add("str:" + s);
    }

    private static Runner Make(Host host) => new GameObject(host, "r").AddComponent<Runner>();

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var host = TestHost.Create();
        var r = Make(host);
        host.Step(TestHost.Frame);
        r.StartCoroutine(r.Scaled(1f));
        r.StartCoroutine(r.Real(1f));
        // Set after both routines have started, so they wait over the same 1.5 s and differ just
        // in which clock they follow.
        host.Time.timeScale = 0f;
        host.RunFor(1.5f);
        Assert.Equal(new[] { "real" }, r.Marks);
        host.Time.timeScale = 1f;
        host.RunFor(1.05f);
        Assert.Equal(new[] { "real", "scaled" }, r.Marks);
    }

    [Fact]
    public void Scaled_wait_ends_on_the_frame_its_time_is_reached()
    {
        var host = TestHost.Create();
        var r = Make(host);
        r.StartCoroutine(r.Scaled(0.5f));
        // 0.5 s is 30 frames: after 29 the wait is still on, and the 30th must end it without a
        // frame of delay.
        host.Run(29, TestHost.Frame);
        Assert.Empty(r.Marks);
        host.Run(1, TestHost.Frame);
        Assert.Equal(new[] { "scaled" }, r.Marks);
    }

    [Fact]
    public void Nested_routines_run_in_order_and_the_first_segment_runs_at_once()
    {
        var host = TestHost.Create();
        var r = Make(host);
        r.StartCoroutine(r.Outer());
        Assert.Equal(new[] { "outer-start" }, r.Marks);
        host.Step(TestHost.Frame);
        // One step finishes the inner routine and also resumes the outer one, so nesting costs no
        // extra frame.
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, r.Marks);
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed_and_stop_works()
    {
        var host = TestHost.Create();
        var r = Make(host);
        var handle = r.StartCoroutine(r.Forever());
        host.Run(3);
        int before = r.Hits;
        // Deactivation ends the routine for good. Reactivating does not resume it, so a behaviour
        // that needs it must start it again.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Run(3);
        Assert.Equal(before, r.Hits);
        Assert.True(handle.IsDone);

        var second = r.StartCoroutine(r.Forever());
        host.Run(2);
        r.StopCoroutine(second);
        int stopped = r.Hits;
        host.Run(2);
        Assert.Equal(stopped, r.Hits);

        r.StartCoroutine(r.Forever());
        host.Destroy(r.gameObject);
        host.Run(2);
        // The single extra hit comes from the part that runs inside StartCoroutine; the destroyed
        // object gets no more.
        Assert.Equal(stopped + 1, r.Hits);
    }

    [Fact]
    public void Wait_until_resumes_the_frame_after_the_condition_holds()
    {
        var host = TestHost.Create();
        var r = Make(host);
        bool open = false;
        r.StartCoroutine(Until());
        host.Run(5);
        Assert.Empty(r.Marks);
        open = true;
        host.Step(TestHost.Frame);
        Assert.Equal(new[] { "open" }, r.Marks);

        IEnumerator Until()
        {
            yield return new WaitUntil(() => open);
            r.Marks.Add("open");
        }
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_after_scaled_delay_and_can_be_cancelled()
    {
        var host = TestHost.Create();
        var r = Make(host);
        r.Invoke("SelfDestroy", 1f);
        r.Invoke("Counted", 1f);
        host.RunFor(0.9f);
        Assert.True(r.IsInvoking("SelfDestroy"));
        // Cancelling by name removes that call alone; the other one, due at the same time, still
        // fires.
        r.CancelInvoke("Counted");
        host.RunFor(0.2f);
        Assert.Equal(new[] { "SelfDestroy" }, r.Marks);
        Assert.Equal(0, r.Hits);
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Repeating_call_fires_at_its_rate()
    {
        var host = TestHost.Create();
        var r = Make(host);
        r.InvokeRepeating("Counted", 0.5f, 0.5f);
        // Calls fall at 0.5, 1, 1.5 and 2 s. The extra 0.01 s keeps rounding from losing the
        // fourth.
        host.RunFor(2.01f);
        Assert.Equal(4, r.Hits);
    }

    [Fact]
    public void Messages_reach_every_receiver_and_need_none()
    {
        var host = TestHost.Create();
        var r = Make(host);
        r.gameObject.SendMessage("Counted");
        // A message nobody handles is ignored, and the exception count below confirms that it
        // raised nothing.
        r.gameObject.SendMessage("NoSuchOperation");
        r.gameObject.SendMessage("TakesString", "True");
        Assert.Equal(1, r.Hits);
        Assert.Equal(new[] { "str:True" }, r.Marks);
        Assert.Equal(0, host.ExceptionCount);
    }
}
