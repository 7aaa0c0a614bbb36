using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Steady-state cost of the frame loop: 10,000 behaviours with an every-frame hook and 1,000 routines that
/// wait one frame at a time. One benchmark operation is one frame; divide by 10,000 for the cost per hook.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private World world = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [Params(1_000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1);
        world.Time.FixedDeltaTime = 1f / 60f;
        for (var i = 0; i < Behaviours; i++)
        {
            var b = world.CreateObject("b" + i).AddComponent<Ticker>();
            if (i < Routines)
            {
                b.StartCoroutine(Ticker.EveryFrame());
            }
        }

        world.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => world.RunFrame(1f / 60f);

    private sealed class Ticker : Behaviour
    {
        private int count;

        public static IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
            }
        }

        protected internal override void OnUpdate() => count++;
    }
}
