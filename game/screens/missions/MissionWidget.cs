using System.Globalization;
using Engine;
using Korvalet;

/// <summary>
/// A mission's card on the missions screen: the task and a progress bar, or, once the mission is finished, the
/// collect control with the reward. A card without a handler is free (and hidden).
/// </summary>
public sealed class MissionWidget : Behaviour
{
    [Authored] private Text? m_text = null;
    [Authored] private Image? m_progressBarMask = null;
    [Authored] private Text? m_progressText = null;
    [Authored] private Text? m_rewardText = null;
    [Authored] private SceneObject? m_collectButton = null;
    [Authored] private SceneObject? m_progressBar = null;

    /// <summary>The mission shown; null for a free card.</summary>
    public MissionHandler? MissionHandler { get; set; }

    public SceneObject? CollectButton => m_collectButton;

    /// <summary>The coins a mission pays: the reward times the tuned factor, rounded to the nearest (halves to even).</summary>
    public static int GetPaidReward(MissionData data) => (int)MathF.Round(Dosage.DailyMissionRewardFactor.GetValue() * data.Reward);

    /// <summary>Redraws the card: progress while the mission runs, the collect control and reward once it is finished.</summary>
    public void UpdateUI(bool updateDescription)
    {
        var handler = MissionHandler;
        if (handler == null)
        {
            return;
        }

        if (updateDescription && m_text != null)
        {
            m_text.Value = handler.GetDescription();
        }

        var data = handler.MissionData;
        var finished = handler.IsFinished();
        m_progressBar?.SetActive(!finished);
        m_collectButton?.SetActive(finished);
        if (finished)
        {
            if (m_rewardText != null)
            {
                m_rewardText.Value = GetPaidReward(data).ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        if (m_progressBarMask != null)
        {
            m_progressBarMask.FillAmount = data.ProgressGoal > 0 ? MathX.Clamp01(data.Progress / (float)data.ProgressGoal) : 1f;
        }

        if (m_progressText != null)
        {
            m_progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", data.Progress, data.ProgressGoal);
        }
    }

    /// <summary>The screen shows: redraws a card that shows a mission (its description stays).</summary>
    public void OnShow()
    {
        if (SceneObject.ActiveSelf && MissionHandler != null)
        {
            UpdateUI(false);
        }
    }

    /// <summary>The collect control was tapped.</summary>
    public void CollectReward()
    {
        var data = MissionHandler?.MissionData;
        if (data != null && m_collectButton != null)
        {
            MissionScreen.Instance?.CollectReward(m_collectButton.Transform, data);
        }
    }
}
