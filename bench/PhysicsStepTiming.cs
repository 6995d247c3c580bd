using System.Diagnostics;

namespace Bench;

/// <summary>Time per physics step of the walking crowd at 100, 300 and 1,000 bodies (best batch), and per body against 100.</summary>
public static class PhysicsStepTiming
{
    public static void Run()
    {
        Run(rangeTriggers: false);
        Run(rangeTriggers: true);
    }

    private static void Run(bool rangeTriggers)
    {
        var perBody100 = 0.0;
        foreach (var count in new[] { 100, 300, 1000 })
        {
            using var crowd = new PhysicsCrowd(count, rangeTriggers);
            for (var i = 0; i < 200; i++)
            {
                crowd.Step();
            }

            // The best of several batches: other work on the machine only ever adds time.
            var ms = double.MaxValue;
            for (var batch = 0; batch < 8; batch++)
            {
                const int steps = 50;
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < steps; i++)
                {
                    crowd.Step();
                }

                ms = Math.Min(ms, clock.Elapsed.TotalMilliseconds / steps);
            }

            var perBody = ms / count;
            if (count == 100)
            {
                perBody100 = perBody;
            }

#pragma warning disable RS0030 // bench output goes to the console
            Console.WriteLine($"physics step{(rangeTriggers ? " with range triggers" : "")}: {count} bodies {ms:F3} ms/step, {perBody * 1000:F2} us/body, per-body growth from 100 = {perBody / perBody100:F2}");
#pragma warning restore RS0030
        }
    }
}
