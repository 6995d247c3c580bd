using System.Numerics;
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Playthrough;

/// <summary>
/// The authored game scene booted on one saved level and played to its end by a player: a tap in the lobby, the
/// level's boss or bonus offer declined (or taken with a watched video), then one player call per frame until
/// VICTORY or GAMEOVER, or the time limit.
/// </summary>
internal sealed class Playthrough : IDisposable
{
    /// <summary>Longest play, in game seconds; every authored route ends well within it.</summary>
    public const float TIME_LIMIT = 200f;

    private static readonly Vector2 Middle = new(270, 480);

    public Playthrough(int savedLevel)
    {
        Host = new TestHost();
        Host.World.App.SystemLanguage = "English";
        Host.Boot("scenes/Game");
        SingletonHelper.Get<SaveManager>()!.MainData.Level = savedLevel;
        Host.Frame();
    }

    public TestHost Host { get; }

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public CrowdManager Crowd => CrowdManager.Instance!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    /// <summary>Game seconds from the launch to the end of the level.</summary>
    public float PlaySeconds { get; private set; }

    public void Dispose() => Host.Dispose();

    /// <summary>Taps to play; <paramref name="alternative"/> takes the level's boss or bonus offer, otherwise it is declined.</summary>
    public void Launch(bool alternative = false)
    {
        Host.Frames(30);
        Host.Tap(Middle);
        Host.Frame();
        foreach (var offer in Host.World.FindObjectsOfType<AlternativeLevelUI>())
        {
            if (offer.View is { IsHidden: false })
            {
                Host.Frames(30);
                if (alternative)
                {
                    Assert.True(Host.FramesUntil(() => Sdk.Publisher.IsRewardedAvailable, 600));
                    Sdk.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
                    Assert.True(Host.TapText("PLAY IT"));
                }
                else
                {
                    Assert.True(Host.TapText("No thanks"));
                }
            }
        }

        Assert.True(Host.FramesUntil(() => Game.State == QEGameState.INGAME, 600), $"level {Levels.CurrentLevel?.Name} did not start");
    }

    /// <summary>Plays until the level ends; returns the state it ended in (INGAME when the time ran out).</summary>
    public QEGameState Play(ILevelPlayer player)
    {
        var frames = (int)(TIME_LIMIT / Host.FrameSeconds);
        for (var frame = 0; frame < frames && Game.State == QEGameState.INGAME; frame++)
        {
            player.Act(Host.World);
            Host.Frame();
            PlaySeconds += Host.FrameSeconds;
        }

        player.Release(Host.World);
        return Game.State;
    }
}
