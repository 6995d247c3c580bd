using System.Runtime.CompilerServices;
using Engine;
using QuenLib;

namespace Game.Tests.Playthrough;

/// <summary>
/// A level played to its end and left for the next lobby is garbage once unloaded: nothing the game keeps between
/// levels (pooled pawns, the crowd, the rail camera, static spawn and route look-ups) holds its objects.
/// </summary>
[Collection("Engine")]
public sealed class LevelUnloadTests
{
    /// <summary>Buttons that pass the offers, win and game-over screens, tried in this order.</summary>
    private static readonly string[] s_passButtons = { "No thanks", "COLLECT", "CONTINUE", "RETRY" };

    /// <summary>Saved level and player: level 5's rescued stuck survivors board the helicopter beside pooled ones.</summary>
    public static TheoryData<int, bool> Levels => new() { { 0, true }, { 0, false }, { 4, true } };

    /// <param name="scripted">The scripted player wins and moves on to the next level; the idle one loses and retries.</param>
    [Theory]
    [MemberData(nameof(Levels))]
    public void APlayedLevel_IsCollectable_OnceTheNextLobbyHasLoaded(int savedLevel, bool scripted)
    {
        using var run = new Playthrough(savedLevel);
        run.Launch();
        var played = WatchLevel(run);
        Assert.True(played.Length > 2, "the level has no waypoints or spawn houses to watch");

        var outcome = run.Play(scripted ? new ScriptedPlayer() : new IdlePlayer());
        Assert.Equal(scripted ? QEGameState.VICTORY : QEGameState.GAMEOVER, outcome);
        PassToLobby(run);
        Assert.NotNull(SingletonHelper.Get<LevelGenerator>()!.LevelInstance);

        Collect();
        Assert.Empty(run.Host.Log.Errors);
        Assert.DoesNotContain(run.Host.Log.Warnings, w => w.Contains("master pool", StringComparison.Ordinal));
        var alive = new List<string>();
        foreach (var (name, reference) in played)
        {
            if (reference.IsAlive)
            {
                alive.Add(name);
            }
        }

        Assert.True(alive.Count == 0, $"{alive.Count} of {played.Length} objects of the unloaded level are still referenced: {string.Join(", ", alive.Take(10))}");
    }

    /// <summary>Weak references to the live level's root, its waypoints and its spawn houses; out of line so no local keeps them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (string Name, WeakReference Reference)[] WatchLevel(Playthrough run)
    {
        var root = SingletonHelper.Get<LevelGenerator>()!.LevelInstance!;
        var watched = new List<(string, WeakReference)> { (root.Name, new WeakReference(root)) };
        foreach (var waypoint in root.GetComponentsInChildren<WayPoint>(includeInactive: true))
        {
            watched.Add(($"waypoint {waypoint.SceneObject.Name}", new WeakReference(waypoint)));
        }

        foreach (var house in root.GetComponentsInChildren<SpawnZone>(includeInactive: true))
        {
            watched.Add(($"spawn house {house.SceneObject.Name}", new WeakReference(house)));
        }

        return watched.ToArray();
    }

    /// <summary>Taps through the end screen and the screens after it until the lobby shows the next level.</summary>
    private static void PassToLobby(Playthrough run)
    {
        var host = run.Host;
        var frame = 0;
        var reached = host.FramesUntil(
            () =>
            {
                if (run.Game.State == QEGameState.LOBBY)
                {
                    return true;
                }

                if (frame++ % 15 == 0)
                {
                    foreach (var button in s_passButtons)
                    {
                        if (host.TapText(button))
                        {
                            break;
                        }
                    }
                }

                return false;
            },
            60 * 60);
        Assert.True(reached, $"the end screen was not passed: still in {run.Game.State}");
        host.Frames(30);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
