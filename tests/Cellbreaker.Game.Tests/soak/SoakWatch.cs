using System.Collections.Concurrent;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// Looks at a host after every frame for what must never happen: an exception caught inside the
/// frame or logged, a position, rotation, scale or velocity that is not a finite number, and time
/// stopped for longer than <see cref="StoppedGraceFrames"/> with no panel open to explain it.
/// </summary>
internal sealed class SoakWatch : IDisposable
{
    /// <summary>Time may stand still without a panel this long (the monster's change takes 3.5 s of real time).</summary>
    public const int StoppedGraceFrames = 6 * 60;

    private readonly Host _host;
    private readonly Action<string> _sink;
    // Ad callbacks log from the network's threads.
    private readonly ConcurrentQueue<string> _logged = new();
    private int _exceptionsSeen;
    private int _stoppedFrames;
    private int _stoppedSince;
    private readonly HashSet<EngineObject> _reportedNumbers = new(ReferenceEqualityComparer.Instance);

    public SoakWatch(Host host)
    {
        _host = host;
        _exceptionsSeen = host.ExceptionCount;
        _sink = line =>
        {
            if (line.Contains("Exception", StringComparison.Ordinal)) _logged.Enqueue(line);
        };
        host.Log.AddSink(_sink);
    }

    /// <summary>Checks the host after frame <paramref name="frame"/>; each finding goes to <paramref name="report"/>.</summary>
    public void AfterFrame(int frame, AdNetwork? network, Action<string> report)
    {
        int caughtLines = 0;
        while (_logged.TryDequeue(out var line))
        {
            if (line.StartsWith("Exception in ", StringComparison.Ordinal)) caughtLines++;
            report("logged: " + line);
        }
        // Each exception the host catches is logged as well; this only speaks if a line went missing.
        int caught = _host.ExceptionCount - _exceptionsSeen;
        _exceptionsSeen = _host.ExceptionCount;
        if (caught > caughtLines) report($"{caught - caughtLines} exception(s) caught inside the frame without a log line");

        CheckNumbers(report);

        if (_host.Time.timeScale == 0f && !PanelProbe.IsOpen(_host, network))
        {
            if (_stoppedFrames++ == 0) _stoppedSince = frame;
            if (_stoppedFrames == StoppedGraceFrames)
                report($"time scale has been 0 since frame {_stoppedSince} with no panel open");
        }
        else _stoppedFrames = 0;
    }

    /// <summary>Forgets a stop of time, as when the run itself starts a scene afresh.</summary>
    public void RestartClock() => _stoppedFrames = 0;

    private void CheckNumbers(Action<string> report)
    {
        var all = _host.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            // Only what is in play can move; the other levels' layouts wait inactive.
            if (!go.activeInHierarchy) continue;
            var t = go.transform;
            if (!Finite(t.localPosition) || !Finite(t.localRotation) || !Finite(t.localScale))
                Report(go, $"'{Path(t)}' has position {t.localPosition}, rotation {t.localRotation}, scale {t.localScale}", report);
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                switch (comps[c])
                {
                    case Rigidbody rb when !Finite(rb.velocity) || !Finite(rb.angularVelocity):
                        Report(rb, $"rigid body of '{Path(t)}' has velocity {rb.velocity}, spin {rb.angularVelocity}", report);
                        break;
                    case NavMeshAgent agent when !Finite(agent.velocity):
                        Report(agent, $"navigation agent of '{Path(t)}' has velocity {agent.velocity}", report);
                        break;
                }
            }
        }
    }

    // One report per broken object: a NaN stays a NaN for the rest of the run.
    private void Report(EngineObject what, string message, Action<string> report)
    {
        if (_reportedNumbers.Add(what)) report(message);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string Path(Transform t) => t.parent is null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;

    public void Dispose() => _host.Log.RemoveSink(_sink);
}
