/*
 * Checks the per-host store behind State, which makes one object of each class when first asked
 * and returns that same object afterwards. The tests cover separation between hosts, many classes
 * on one host, and repeated access without allocation. Small private classes serve as the stored
 * state, so nothing else can ask for them.
 */
namespace Cellbreaker.Engine.Tests.Core;

public class HostStateTests
{
    private sealed class Flags
    {
        /// <summary>
        /// Static, so it counts over all hosts; the test compares it with a reading taken just
        /// before.
        /// </summary>
        public static int Made;
        public bool On;
        public Flags() => Interlocked.Increment(ref Made);
    }

    private sealed class Counter
    {
        public int Count;
    }

    /// <summary>
    /// Each type argument makes a distinct class, so this one definition supplies as many separate
    /// states as a test needs.
    /// </summary>
    private sealed class Box<T>
    {
        public T? Value;
    }

    [Fact]
    public void Each_host_keeps_one_of_each_class_made_on_first_use()
    {
        var a = TestHost.Create();
        var b = TestHost.Create();
        int before = Volatile.Read(ref Flags.Made);

        var flags = a.State<Flags>();
        Assert.Equal(before + 1, Volatile.Read(ref Flags.Made));
        flags.On = true;
        a.State<Counter>().Count = 7;

        Assert.Same(flags, a.State<Flags>());
        // Still one more than before: the second request made nothing.
        Assert.Equal(before + 1, Volatile.Read(ref Flags.Made));
        Assert.NotSame(flags, b.State<Flags>());
        Assert.False(b.State<Flags>().On);
        Assert.Equal(0, b.State<Counter>().Count);
        Assert.Equal(7, a.State<Counter>().Count);
    }

    [Fact]
    public void More_classes_than_the_first_array_holds_keep_their_own_values()
    {
        var host = TestHost.Create();
        // Eighteen classes, each given its own value, so a mix-up between slots would show in the
        // checks below.
        host.State<Box<int>>().Value = 1;
        host.State<Box<long>>().Value = 2;
        host.State<Box<short>>().Value = 3;
        host.State<Box<byte>>().Value = 4;
        host.State<Box<sbyte>>().Value = 5;
        host.State<Box<uint>>().Value = 6;
        host.State<Box<ulong>>().Value = 7;
        host.State<Box<ushort>>().Value = 8;
        host.State<Box<float>>().Value = 9;
        host.State<Box<double>>().Value = 10;
        host.State<Box<decimal>>().Value = 11;
        host.State<Box<char>>().Value = 'c';
        host.State<Box<bool>>().Value = true;
        host.State<Box<string>>().Value = "s";
        host.State<Box<object>>().Value = host;
        host.State<Box<DateTime>>().Value = DateTime.UnixEpoch;
        host.State<Box<TimeSpan>>().Value = TimeSpan.FromSeconds(17);
        host.State<Box<Guid>>().Value = Guid.Empty;

        Assert.Equal(1, host.State<Box<int>>().Value);
        Assert.Equal(2L, host.State<Box<long>>().Value);
        Assert.Equal(10.0, host.State<Box<double>>().Value);
        Assert.Equal("s", host.State<Box<string>>().Value);
        Assert.Same(host, host.State<Box<object>>().Value);
        Assert.Equal(TimeSpan.FromSeconds(17), host.State<Box<TimeSpan>>().Value);
        // A new host starts from the default, which shows the values are not shared between hosts.
        Assert.Equal(0, TestHost.Create().State<Box<int>>().Value);
    }

    [Fact]
    public void Reaching_a_kept_state_again_allocates_nothing()
    {
        var host = TestHost.Create();
        // The first requests create the objects, so they are made before measuring starts.
        host.State<Counter>();
        host.State<Flags>();
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            host.State<Counter>().Count++;
            host.State<Flags>().On = !host.State<Flags>().On;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // The full count proves that every pass reached the same object.
        Assert.Equal(10_000, host.State<Counter>().Count);
    }
}
