using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// A lobby button whose rewarded video grants one fixed power for the next won level, unequips a saved permanent
/// power, closes its view and launches the level through the pre-start chain. Only present with the tunable
/// <see cref="Dosage.EnableGunPowerTry"/> on: otherwise it is hidden when created and its rewarded button never
/// shows itself. A reward outside the lobby or during a launch grants nothing.
/// </summary>
public sealed class TryGunPowerButton : Behaviour
{
    [Authored] private BulletType m_bulletType = BulletType.LASER;
    [Authored] private string m_closeEvent = string.Empty;

    public BulletType BulletType => m_bulletType;

    /// <summary>The rewarded video was watched.</summary>
    public void OnClick()
    {
        var title = SingletonHelper.Get<TitleScreen>();
        if (PowerOffers.State != QEGameState.LOBBY || title == null || title.IsLaunching)
        {
            return;
        }

        if (!PowerOffers.Grant(m_bulletType, PowerOffers.GRANT_LEVELS, nameof(TryGunPowerButton)))
        {
            return;
        }

        if (SingletonHelper.Get<SaveManager>()?.MainData is { } save)
        {
            save.PermanentBulletType = 0;
        }

        PowerOffers.Send(m_closeEvent);
        title.OnInput(true);
    }

    protected override void OnCreated()
    {
        var enabled = Dosage.EnableGunPowerTry.GetValue();
        if (GetComponent<RewardedAdButton>() is { } rewarded)
        {
            rewarded.PreventSpawn = !enabled;
        }

        SceneObject.SetActive(enabled);
    }
}
