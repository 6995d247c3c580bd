using Engine;
using Korvalet;
using QuenLib;

/// <summary>The label of the win screen's multiply-coin button: the fixed end-of-level multiplier, also given to the money counter.</summary>
public sealed class RewardButtonGetText : Behaviour
{
    public const string TextKey = "ui_victory_multiply_coin_xX";

    [Authored] private UIRewardMoney? m_uiRewardMoney;

    public UIRewardMoney? RewardMoney
    {
        get => m_uiRewardMoney;
        set => m_uiRewardMoney = value;
    }

    protected override void OnCreated()
    {
        if (m_uiRewardMoney != null)
        {
            m_uiRewardMoney.m_multiplier = Dosage.EndGameMultiplier.GetValue();
        }
    }

    protected override void OnStart()
    {
        var text = GetComponent<Text>();
        if (text != null)
        {
            text.Value = I18n.GetString(TextKey, Dosage.EndGameMultiplier.GetValue());
        }
    }
}
