using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Engine.Tests.Replay;

/// <summary>A bare host whose input a seeded script plays with every frame, recorded to memory or a file.</summary>
internal static class ReplayFixture
{
    public const float Dt = 1f / 60f;

    public static ReplayHeader Header(int seed = 7) => new() { GameVersion = "test", Seed = seed, ClockUtcTicks = new DateTime(2027, 1, 4).Ticks };

    [ThreadStatic] private static Vector2 s_step;

    /// <summary>What a busy player does between two frames: keys, pointer, touches, wheel, sticks, a button from outside, now and then a focus loss.</summary>
    public static void Fiddle(Host host, Random rng, int frame)
    {
        var input = host.Input;
        if (rng.Next(6) == 0) input.SetKey((KeyCode)rng.Next((int)KeyCode.Count), rng.Next(2) == 0);
        // The pointer wanders as a hand moves it, and the look axis follows its travel.
        if (rng.Next(10) == 0) s_step = new Vector2(rng.Next(-6, 7), rng.Next(-6, 7));
        var step = s_step;
        var at = Vector2.Clamp(input.mousePosition + step, Vector2.Zero, new Vector2(1279, 719));
        input.SetMouse(at);
        if (rng.Next(10) == 0) input.AddScroll(rng.Next(-2, 3));
        input.SetAxis("Mouse X", step.X * 0.1f);
        if (rng.Next(30) == 0)
            input.SetTouches(new[] { new Touch { fingerId = 0, position = new Vector2(rng.Next(1280), rng.Next(720)), phase = (TouchPhase)rng.Next(5) } });
        if (rng.Next(8) == 0) input.Virtual.moveStick = new Vector2(rng.Next(-10, 11) / 10f, rng.Next(-10, 11) / 10f);
        if (rng.Next(20) == 0) input.Virtual.SetButtonDown("Jump");
        if (rng.Next(20) == 0) input.Virtual.SetButtonUp("Jump");
        if (frame % 500 == 250) input.ReleaseAll();
        if (frame % 700 == 350) host.Pause(true);
        if (frame % 700 == 352) host.Pause(false);
        if (frame % 300 == 0) input.ScreenSize = new Vector2(800 + rng.Next(400), 600);
    }

    /// <summary>Records <paramref name="frames"/> frames of <see cref="Fiddle"/> into a byte array.</summary>
    public static byte[] Record(int frames, int seed = 7, Action<Host, int>? eachFrame = null, float dt = Dt)
    {
        var host = new Host(new HostOptions { Seed = seed });
        var stream = new MemoryStream();
        var keep = new KeepOpen(stream);
        var recorder = new ReplayRecorder(host, Header(seed), keep);
        var rng = new Random(seed);
        for (int i = 0; i < frames; i++)
        {
            Fiddle(host, rng, i);
            eachFrame?.Invoke(host, i);
            host.Step(dt);
        }
        recorder.Finish();
        return stream.ToArray();
    }

    public static ReplayFile Load(byte[] bytes) => ReplayFile.Load(new MemoryStream(bytes));

    /// <summary>A memory stream the writer may close without losing what it holds.</summary>
    internal sealed class KeepOpen : Stream
    {
        private readonly MemoryStream _inner;
        public KeepOpen(MemoryStream inner) => _inner = inner;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            lock (_inner) _inner.Write(buffer, offset, count);
        }
    }
}
