/*
 * Measures the time and allocations of one headless engine frame while 2,000 scene objects carry
 * tweens. Setup builds the world once for each Churn value, and Frame then advances that same host
 * again and again, so tween state carries over between calls until Cleanup disposes it. With Churn
 * off the tweens loop without end; with it on, each object's Retweener keeps starting new ones.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame with 2,000 tweens running at once: looping tweens in steady play, and short tweens that
/// complete and are replaced every few frames (pool reuse). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Count = 2_000;
    private HeadlessHost m_host = null!;

    [Params(false, true)]
    public bool Churn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { SceneSourceFactory = _ => null });
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("t" + i);
            if (Churn)
            {
                obj.AddComponent<Retweener>().phase = i % 7;
            }
            else
            {
                var t = obj.Transform;
                switch (i % 4)
                {
                    case 0:
                        // Durations run from 1.0 to 1.4 s, so these loops drift apart: i = 8 gives
                        // 1.3 s.
                        t.DoMove(new Vector3(i, 1f, 0f), 1f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                        break;
                    case 1:
                        t.DoScale(2f, 0.7f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
                        break;
                    case 2:
                        t.DoRotate(new Vector3(0f, 180f, 0f), 2f).SetLoops(-1, LoopType.Incremental);
                        break;
                    default:
                        t.DoPunchScale(new Vector3(0.2f), 0.5f).SetLoops(-1);
                        break;
                }
            }
        }

        // Runs first so that start-up work stays out of the measured frames.
        m_host.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Frame() => m_host.Frame();

    /// <summary>Starts a new short tween whenever its last one finished.</summary>
    internal sealed class Retweener : Behaviour
    {
        public int phase;
        private Tween m_tween;

        protected override void OnUpdate()
        {
            if (!m_tween.IsActive)
            {
                phase++;
                // Phase picks target and length: 7 is odd, so Y goes to 0, and 7 % 3 = 1 gives
                // 0.07 s.
                m_tween = Transform.DoLocalMoveY(phase % 2 == 0 ? 1f : 0f, 0.05f + phase % 3 * 0.02f).SetEase(Ease.OutQuad);
            }
        }
    }
}
