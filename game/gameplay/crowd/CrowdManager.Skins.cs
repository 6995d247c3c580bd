using Engine;
using Korvalet;
using QuenLib;

public sealed partial class CrowdManager
{
    public const int HALF_CORPSE_POOL_SIZE = 30;

    /// <summary>
    /// Difficulty from a win/loss history (oldest first, 1 a win): recent games weigh more, and within a run of
    /// equal results the older games more. With fewer games than <paramref name="minGames"/> the normaliser is that
    /// of the minimum, so the result cannot reach ±1. Clamped to -1..1; 0 for an empty history.
    /// </summary>
    public static float ComputeDifficulty(IReadOnlyList<byte> history, float seriesFactor, int minGames)
    {
        var n = history.Count;
        if (n == 0)
        {
            return 0f;
        }

        var s = Math.Max(n, minGames);
        var normaliser = 0f;
        for (var b = 1; b <= s; b++)
        {
            normaliser += seriesFactor * b * (s - b + 1) / s;
        }

        var total = 0f;
        var streak = 0;
        for (var j = n; j >= 1; j--)
        {
            streak = j == n || history[j - 1] != history[j] ? 1 : streak + 1;
            var sign = history[j - 1] == 1 ? 1f : -1f;
            total += sign * seriesFactor * streak * j / n;
        }

        return normaliser > 0f ? Math.Clamp(total / normaliser, -1f, 1f) : 0f;
    }

    /// <summary>The level's difficulty into <see cref="LevelDifficulty"/>, from the tuning and the saved history.</summary>
    public void ComputeDifficulty()
    {
        LevelDifficulty = CurrentDifficulty();
    }

    /// <summary>Records a finished level in the saved history, which keeps the latest games only.</summary>
    public void AddGameStatus(bool isVictory)
    {
        if (m_saveManager == null)
        {
            return;
        }

        var history = m_saveManager.MainData.GameStatusHistory;
        if (history.Count > 0 && history.Count >= Dosage.AutoBalanceGameAmount.GetValue())
        {
            history.RemoveAt(0);
        }

        history.Add(isVictory ? (byte)1 : (byte)0);
    }

    /// <summary>Equips the pawn skin a bonus level replaced, if any, and forgets it.</summary>
    public void ResetLastSkin()
    {
        var save = m_saveManager?.MainData;
        if (save?.LastEquippedSkin == null)
        {
            return;
        }

        var skin = save.LastEquippedSkin;
        save.LastEquippedSkin = null;
        save.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, skin);
    }

    /// <summary>Takes a pawn out of every team set without any outcome rule: it is leaving the level, not dying.</summary>
    public void ForgetPawn(Pawn pawn)
    {
        foreach (var set in PawnSets)
        {
            set.Remove(pawn);
        }
    }

    private float CurrentDifficulty()
    {
        if (!Dosage.EnableAutoBalance.GetValue())
        {
            return 0f;
        }

        if (Dosage.EnableAutoBalanceSimulation.GetValue())
        {
            return Math.Clamp(Dosage.AutoBalanceSimulationValue.GetValue(), -1f, 1f);
        }

        var history = m_saveManager?.MainData.GameStatusHistory;
        if (!AutoBalanceStarted || history == null || history.Count == 0)
        {
            return 0f;
        }

        return ComputeDifficulty(history, Dosage.AutoBalanceSeriesFactor.GetValue(), Dosage.AutoBalanceMinGameBeforeMaxDifficulty.GetValue());
    }

    private bool AutoBalanceStarted => Dosage.AutoBalanceStartLevel.GetValue() <= (m_levelManager?.RealLevelIndex ?? 0) + 1;

    private void OnLobby(QEGameState newState, QEGameState oldState)
    {
        if (oldState == QEGameState.LOADING)
        {
            ResetLastSkin();
            return;
        }

        this.InvokeNextFrame(ResetLastSkinUnlessAlternative);
    }

    private void ResetLastSkinUnlessAlternative()
    {
        if (m_levelManager == null || !m_levelManager.ShouldLoadAlternativeLevel)
        {
            ResetLastSkin();
        }
    }

    private void OnVictoryRecorded(QEGameState newState, QEGameState oldState) => RecordGameStatus(true);

    private void OnGameOverRecorded(QEGameState newState, QEGameState oldState) => RecordGameStatus(false);

    /// <summary>The history is kept whether auto-balance is on or not, from its start level on.</summary>
    private void RecordGameStatus(bool isVictory)
    {
        if (AutoBalanceStarted)
        {
            AddGameStatus(isVictory);
        }
    }

    private void RegisterSkinAndDifficultyStates()
    {
        if (m_gameManager == null)
        {
            return;
        }

        m_gameManager.RegisterOnEnterState(QEGameState.LOBBY, OnLobby);
        m_gameManager.RegisterOnEnterState(QEGameState.VICTORY, OnVictoryRecorded);
        m_gameManager.RegisterOnEnterState(QEGameState.GAMEOVER, OnGameOverRecorded);
    }

    private void UnregisterSkinAndDifficultyStates()
    {
        if (m_gameManager == null || !SingletonHelper.IsSingletonSet<QGameManager>())
        {
            return;
        }

        m_gameManager.UnregisterOnEnterState(QEGameState.LOBBY, OnLobby);
        m_gameManager.UnregisterOnEnterState(QEGameState.VICTORY, OnVictoryRecorded);
        m_gameManager.UnregisterOnEnterState(QEGameState.GAMEOVER, OnGameOverRecorded);
    }

    /// <summary>The instanced clip player of each template plays its team's variant: 0 survivors, 1 zombies.</summary>
    private static void PrepareInstancing(RSkinItem skin)
    {
        if (skin.SurvivorTemplate?.AnimInstancing is { } survivor)
        {
            survivor.Variant = 0;
        }

        if (skin.ZombieTemplate?.AnimInstancing is { } zombie && skin.ZombieTemplate != skin.SurvivorTemplate)
        {
            zombie.Variant = 1;
        }
    }
}
