using Engine;
using Korvalet;
using QuenLib;

public sealed partial class CrowdManager
{
    /// <summary>The UI event that opens the win screen, sent once the victory's interstitial is over.</summary>
    public const string VICTORY_UI_EVENT = "Victory";

    public const string BOSS_TAG = "boss";
    public const string BONUS_TAG = "bonus";

    /// <summary>The scenario in which the victory first offers an interstitial.</summary>
    private const int VICTORY_INTERSTITIAL_SCENARIO = 2;

    /// <summary>Passes over a team set call pawn operations that may take pawns out of it: they walk this copy.</summary>
    private readonly List<Pawn> m_setCopy = new(PAWN_SET_CAPACITY);

    /// <summary>Whether the pawn has boarded the helicopter in this level.</summary>
    public bool HasEscaped(Pawn pawn) => m_escapedPawns.Contains(pawn);

    /// <summary>The end camera switched on: every zombie still there re-rolls its speed.</summary>
    public void OnEndReached()
    {
        CopySet(Team.ZOMBIE);
        foreach (var pawn in m_setCopy)
        {
            if (EngineObject.IsAlive(pawn))
            {
                pawn.OnEndGameNotified();
            }
        }

        m_setCopy.Clear();
    }

    /// <summary>The feast: every zombie, the caught last survivor among them, plays its part.</summary>
    public void TriggerZombieAnim()
    {
        CopySet(Team.ZOMBIE);
        var last = LastSurvivor;
        foreach (var pawn in m_setCopy)
        {
            if (EngineObject.IsAlive(pawn))
            {
                pawn.OnZombieGameOver(pawn == last);
            }
        }

        m_setCopy.Clear();
    }

    private void RegisterEndingStates()
    {
        m_gameManager?.RegisterOnEnterState(QEGameState.GAMEOVER, OnGameOver);
        m_gameManager?.RegisterOnEnterState(QEGameState.VICTORY, OnVictory);
    }

    private void UnregisterEndingStates()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.GAMEOVER, OnGameOver);
            m_gameManager.UnregisterOnEnterState(QEGameState.VICTORY, OnVictory);
        }
    }

    /// <summary>
    /// A boss or bonus level pays its sum and is counted; then the interstitial and the win screen. The win joins
    /// the saved history through the difficulty's own victory handler.
    /// </summary>
    private void OnVictory(QEGameState newState, QEGameState oldState)
    {
        var save = m_saveManager?.MainData;
        var tag = m_levelManager?.CurrentLevel?.LevelTag;
        if (string.Equals(tag, BOSS_TAG, StringComparison.Ordinal))
        {
            m_levelManager!.AddZombieMoney(Dosage.MoneyEarnedByBossLevel.GetValue());
            if (save != null)
            {
                save.BossLevelsFinished++;
            }
        }
        else if (string.Equals(tag, BONUS_TAG, StringComparison.Ordinal))
        {
            m_levelManager!.AddZombieMoney(Dosage.MoneyEarnedByBonusLevel.GetValue());
            if (save != null)
            {
                save.BonusLevelsFinished++;
            }
        }

        var ads = InterstitialAd.GetInstance();
        if (Dosage.VictoryFSScenario.GetValue() == VICTORY_INTERSTITIAL_SCENARIO && EngineObject.IsAlive(ads))
        {
            ads!.TryDisplayAd(SendVictoryEvent);
        }
        else
        {
            SendVictoryEvent();
        }
    }

    /// <summary>A short time dip, the camera closing in on where the last survivor fell, and next frame the feast.</summary>
    private void OnGameOver(QEGameState newState, QEGameState oldState)
    {
        Slowmo?.SlowMo(0.2f, 0.2f, 0.8f, 0.3f, 300);
        var camera = SingletonHelper.Get<CameraController>();
        if (camera != null)
        {
            camera.SetLookAt(m_lastSurvivorPos);
            camera.SetFOVMultiplier(0.5f, 1f);
        }

        this.InvokeNextFrame(TriggerZombieAnim);
    }

    private static void SendVictoryEvent() => UiEvents.Send(VICTORY_UI_EVENT);

    private void CopySet(Team team)
    {
        m_setCopy.Clear();
        foreach (var pawn in PawnSets[(int)team])
        {
            m_setCopy.Add(pawn);
        }
    }
}
