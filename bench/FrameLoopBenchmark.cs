/*
 * BenchmarkDotNet runs Setup for each Components value, times repeated Frame calls on that one
 * host, then runs Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>The frame loop's own cost: one frame over N updating components (with a late update each).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost m_host = null!;

    [Params(1_000, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        for (var i = 0; i < Components; i++)
        {
            new SceneObject("o" + i).AddComponent<Ticker>();
        }

        // Ten untimed frames keep the components' first-frame work out of the measurement.
        m_host.Frames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Frame() => m_host.Frame();

    internal sealed class Ticker : Behaviour
    {
        public float value;

        protected override void OnUpdate() => value += Time.DeltaTime;

        /// <summary>
        /// The decay bounds value: with a steady delta time it levels off near 999 times that delta
        /// instead of growing with the frame count.
        /// </summary>
        protected override void OnLateUpdate() => value *= 0.999f;
    }
}
