namespace Cellbreaker.Engine.Tests.Core;

public class PreparedMessageTests
{
    // Each case has a class of its own: the lookups are kept per class for the whole process.
    private sealed class Prepared : Behaviour
    {
        public int Hits;
        public void Counted() => Hits++;
    }

    private sealed class Unprepared : Behaviour
    {
        public int Hits;
        public void Counted() => Hits++;
    }

    private static long FirstMessageBytes<T>(bool prepare) where T : Behaviour, new()
    {
        var host = TestHost.Create();
        var go = new GameObject(host, "tracker");
        go.AddComponent<T>();
        host.Step(TestHost.Frame);
        if (prepare) go.PrepareMessage("Counted");
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SendMessage("Counted");
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_prepared_message_is_delivered_the_first_time_without_searching_the_class()
    {
        // Finding and compiling a receiver costs kilobytes (the unprepared class shows it); what is
        // left of a prepared first delivery is the runtime's own first-call bookkeeping, a few bytes.
        const long SearchCost = 1024;
        Assert.True(FirstMessageBytes<Unprepared>(prepare: false) > SearchCost);
        Assert.True(FirstMessageBytes<Prepared>(prepare: true) < SearchCost);
    }

    [Fact]
    public void Preparing_changes_nothing_the_message_does()
    {
        var host = TestHost.Create();
        var go = new GameObject(host, "tracker");
        var r = go.AddComponent<Prepared>();
        go.PrepareMessage("Counted");
        go.PrepareMessage("NoSuchOperation");
        Assert.Equal(0, r.Hits);
        go.SendMessage("Counted");
        go.SendMessage("NoSuchOperation");
        Assert.Equal(1, r.Hits);
    }
}
