using Engine;
using Engine.Sdk;

namespace Rampart.Desktop;

/// <summary>
/// Steps the game-scene fixtures share: a scratch data folder, running frames, waiting for the SDK stand-in, holding
/// the screen's bursts for the picture.
/// </summary>
internal static class FixtureSteps
{
    /// <summary>Points the data folder at an emptied scratch folder, so the player's own save and tuning are left alone.</summary>
    public static string UseScratchData(HeadlessHost host, string name)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-" + name + "-fixture");
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        host.World.App.PersistentDataPath = scratch;
        return scratch;
    }

    /// <summary>Runs the world for that many seconds at the host's frame step.</summary>
    public static void Run(HeadlessHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }

    /// <summary>Runs frames until the SDK has a rewarded video and an interstitial ready (rewarded buttons show their play icon).</summary>
    public static void WaitForSdk(HeadlessHost host)
    {
        for (var i = 0; i < 600 && !(Sdk.Publisher.IsRewardedAvailable && Sdk.Publisher.IsInterstitialAvailable); i++)
        {
            host.World.Step(host.FrameSeconds);
        }
    }

    /// <summary>
    /// Pauses every one-shot particle system on a canvas that still has particles, so the window's frames (whose
    /// real frame times vary) picture it mid-burst; looping ones go on.
    /// </summary>
    public static void HoldScreenBursts(HeadlessHost host)
    {
        var systems = host.World.GetSystem<EffectsSystem>().ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.loop && system.ParticleCount > 0 && system.IsOnCanvas)
            {
                system.Pause(withChildren: false);
            }
        }
    }
}
