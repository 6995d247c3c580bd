using System.Diagnostics;

namespace Bench;

/// <summary>Time per physics step of the walking crowd at 100, 300 and 1,000 bodies, and per body against 100.</summary>
public static class PhysicsStepTiming
{
    public static void Run()
    {
        var perBody100 = 0.0;
        foreach (var count in new[] { 100, 300, 1000 })
        {
            using var crowd = new PhysicsCrowd(count);
            for (var i = 0; i < 200; i++)
            {
                crowd.Step();
            }

            const int steps = 400;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < steps; i++)
            {
                crowd.Step();
            }

            var ms = clock.Elapsed.TotalMilliseconds / steps;
            var perBody = ms / count;
            if (count == 100)
            {
                perBody100 = perBody;
            }

#pragma warning disable RS0030 // bench output goes to the console
            Console.WriteLine($"physics step: {count} bodies {ms:F3} ms/step, {perBody * 1000:F2} us/body, per-body growth from 100 = {perBody / perBody100:F2}");
#pragma warning restore RS0030
        }
    }
}
