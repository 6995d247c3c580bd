using Engine;
using Engine.Sdk;
using Game.Tests.Hud;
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

    private readonly HudSession m_session;

    public Playthrough(int savedLevel) => m_session = new HudSession(savedLevel: savedLevel);

    public TestHost Host => m_session.Host;

    public QGameManager Game => m_session.Game;

    public CrowdManager Crowd => m_session.Crowd;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    /// <summary>Game seconds from the launch to the end of the level.</summary>
    public float PlaySeconds { get; private set; }

    public void Dispose() => m_session.Dispose();

    /// <summary>Taps to play; <paramref name="alternative"/> takes the level's boss or bonus offer, otherwise it is declined.</summary>
    public void Launch(bool alternative = false)
    {
        if (!alternative)
        {
            m_session.Launch();
            return;
        }

        Host.Frames(30);
        Host.Tap(HudSession.Middle);
        Host.Frame();
        var offered = false;
        foreach (var offer in Host.World.FindObjectsOfType<AlternativeLevelUI>())
        {
            if (offer.View is { IsHidden: false })
            {
                Host.Frames(30);
                Assert.True(Host.FramesUntil(() => Sdk.Publisher.IsRewardedAvailable, 600));
                Sdk.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
                Assert.True(Host.TapText("PLAY IT"));
                offered = true;
            }
        }

        Assert.True(offered, $"level {Levels.CurrentLevel?.Name} offered no boss or bonus level");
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
