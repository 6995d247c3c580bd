using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// An authored level in play (not part of the game): launched from the lobby at its saved index and played by the
/// scripted player, who shoots the zombie nearest the survivors, from the given second on until a pack of zombies
/// is out (or a time cap). The seconds before the window's own frames run at the fixed step.
/// </summary>
internal static class LevelFixture
{
    /// <summary>The fixture names and the saved level index each launches.</summary>
    public static readonly (string Name, int SavedLevel, float FromSecond)[] Levels =
    {
        ("level-06", 5, 8f), // mirrored, a turn each way, sleeping zombies and a drawbridge
        ("level-09", 8, 22f), // a horde climbing a wall, then the ladder onto the raised square
        ("level-12", 11, 30f), // the longest route: walls, a shared house and a barricade
    };

    private const int PACK = 4;
    private const float MAX_SECONDS = 60f;

    public static bool Has(string fixture) => Array.FindIndex(Levels, l => l.Name == fixture) >= 0;

    public static void Build(HeadlessHost host, string fixture)
    {
        var (name, savedLevel, fromSecond) = Array.Find(Levels, l => l.Name == fixture);
        var crowd = PlayFixture.Launch(host, name, savedLevel);
        if (crowd == null)
        {
            return;
        }

        var player = new ScriptedPlayer();
        for (var t = 0f; t < MAX_SECONDS && !(t >= fromSecond && ZombiesInView(crowd) >= PACK); t += host.FrameSeconds)
        {
            player.Act(host.World);
            host.World.Step(host.FrameSeconds);
        }

        Log.Info($"The {name} fixture: {crowd.GetPawnCountInTeam(Team.SURVIVOR)} survivors and {ZombiesInView(crowd)} zombies in view at {Time.TimeSinceStart:0} s, {SingletonHelper.Get<QGameManager>()?.State}, camera at {SingletonHelper.Get<CameraController>()?.Follower?.Percent:0.00}");

        // The window's frames take the touch from the mouse: the finger is lifted, the aim stays.
        player.Release(host.World);
    }

    private static int ZombiesInView(CrowdManager crowd)
    {
        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (camera == null)
        {
            return 0;
        }

        var count = 0;
        foreach (var zombie in crowd.GetPawnsInTeam(Team.ZOMBIE))
        {
            var p = camera.WorldToViewportPoint(zombie.Transform.Position);
            if (zombie.MainCollider is { Enabled: true } && p.Z > 0f && p.X > 0.1f && p.X < 0.9f && p.Y > 0.15f && p.Y < 0.85f)
            {
                count++;
            }
        }

        return count;
    }
}
