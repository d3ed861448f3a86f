/*
 * Fills one scene with objects that only turn and objects that only run a coroutine, then hands
 * the host to FrameMeter and reports its median frame time and bytes per frame.
 */
using System.Collections;

namespace Cellbreaker.Bench;

/// <summary>2,000 behaviours and 200 routines: the cost of the host's frame itself.</summary>
public static class CoreBench
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;
        public override void Update()
        {
            _angle += 90f * Time.deltaTime;
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathUtil.Deg2Rad);
        }
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves every lap, so the loop creates no new one while allocations are
        /// being counted.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);
        public int Ticks;
        public override void Start() => StartCoroutine(Loop());
        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return _wait;
                // A bare one-frame wait follows the timed one, so each lap resumes a routine in
                // both ways.
                yield return null;
            }
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var host = new Host(new HostOptions { Seed = 1 });
        host.Scenes.Register("bench", h =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var go = new GameObject(h, "spinner" + i);
                // Integer division makes rows of 50: spinner 123 stands at x 23, z 2.
                go.transform.position = new Vector3(i % 50, 0, i / 50);
                go.AddComponent<Spinner>();
            }
            for (int i = 0; i < 200; i++) new GameObject(h, "ticker" + i).AddComponent<Ticker>();
        });
        host.Scenes.LoadScene("bench");
        var (ms, alloc) = FrameMeter.Measure(host);
        report("frame.behaviours2000.ms", ms, "ms");
        report("frame.behaviours2000.alloc_bytes", alloc, "bytes");
    }
}
