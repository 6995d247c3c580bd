/*
 * Turns entries into VICTORY into progress on the mission record. BeginTracking registers
 * OnVictory with the game manager present at that moment, and EndTracking takes it off again.
 */
using QuenLib;

/// <summary>Finish levels: one per entry into VICTORY.</summary>
public sealed class MissionHandlerFinishLevel : MissionHandler
{
    private QGameManager? m_game;

    public override void BeginTracking()
    {
        m_game = SingletonHelper.Get<QGameManager>();
        m_game?.RegisterOnEnterState(QEGameState.VICTORY, OnVictory);
    }

    public override void EndTracking()
    {
        // The stored reference can outlast the singleton, so unregistering also needs a manager
        // that is still set; the field is cleared either way.
        if (m_game != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_game.UnregisterOnEnterState(QEGameState.VICTORY, OnVictory);
        }

        m_game = null;
    }

    public override string GetDescription() => Describe("ui_finish_x_level");

    private void OnVictory(QEGameState newState, QEGameState oldState) => m_missionData.Progress++;
}
