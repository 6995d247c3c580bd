using System.Globalization;
using Engine;

/// <summary>A HUD label showing how many pawns one team has; rewritten on a physics step when the count changed.</summary>
public sealed class PawnCount : Behaviour
{
    [Authored]
    private Text? m_text = null;

    [Authored]
    private Team m_team = Team.SURVIVOR;

    private int m_lastCount = -1;

    protected override void OnStart() => Show();

    protected override void OnFixedUpdate()
    {
        var crowd = CrowdManager.Instance;
        if (crowd != null && crowd.GetPawnCountInTeam(m_team) != m_lastCount)
        {
            Show();
        }
    }

    private void Show()
    {
        m_lastCount = CrowdManager.Instance?.GetPawnCountInTeam(m_team) ?? 0;
        if (m_text != null)
        {
            m_text.Value = m_lastCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
