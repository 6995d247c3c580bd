using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>
/// Before a launch, after the tuned number of passes through the title screen's pre-start chain without a power,
/// offers a random power for a rewarded video; its popup holds the launch until the reward or its close control
/// lets the chain go on. Never the same power twice in a row, never before a level that has an alternative level.
/// <para>Registered as the single instance and as a pre-start callback when created (after the boss and bonus
/// offers, which are created before it). The pass counter and the last offered power live in memory only.</para>
/// </summary>
public sealed class PowerRewardReminder : Behaviour
{
    public const string SHOW_EVENT = "ShowTryGunPanel";
    public const string HIDE_EVENT = "HideTryGunPanel";

    [Authored] private SceneObject?[] m_powerToShow = Array.Empty<SceneObject?>();
    [Authored] private Sprite?[] m_gradientSprites = Array.Empty<Sprite?>();
    [Authored] private Image? m_backgroundGradient = null;

    private int m_powerIndex = -1;
    private int m_gameWithoutBulletType;
    private bool m_popupOpen;

    /// <summary>The power offered last, -1 before the first offer.</summary>
    public int PowerIndex => m_powerIndex;

    /// <summary>Passes through the chain without a power since the last offer.</summary>
    public int GameWithoutBulletType => m_gameWithoutBulletType;

    /// <summary>The popup holds the launch and has not been answered yet.</summary>
    public bool IsPopupOpen => m_popupOpen;

    /// <summary>The pre-start step: true when the popup shows and holds the launch.</summary>
    public bool OnGameAboutToLaunch()
    {
        if (!Dosage.EnablePowerGunReminder.GetValue())
        {
            return false;
        }

        m_gameWithoutBulletType = PowerOffers.CurrentPower != BulletType.RAYCAST ? 0 : m_gameWithoutBulletType + 1;
        if (SingletonHelper.Get<LevelManager>()?.GetLevelToLoad()?.AlternativeLevel != null)
        {
            return false;
        }

        if (m_gameWithoutBulletType < Dosage.PowerGunReminderAskFrequency.GetValue())
        {
            return false;
        }

        var power = Rand.Range((int)BulletType.LASER, (int)BulletType.FIRE + 1);
        while (power == m_powerIndex)
        {
            power = Rand.Range((int)BulletType.LASER, (int)BulletType.FIRE + 1);
        }

        m_powerIndex = power;
        m_popupOpen = true;
        PowerOffers.PreparePower(m_powerToShow, m_gradientSprites, m_backgroundGradient, (BulletType)power);
        UiEvents.Send(SHOW_EVENT);
        PowerOffers.ShowPower(m_powerToShow, (BulletType)power);
        m_gameWithoutBulletType = 0;
        return true;
    }

    /// <summary>The video was watched: the offered power for the next won level, then the launch goes on.</summary>
    public void OnReward()
    {
        // Only the open popup's first answer counts: a second press or a late answer grants nothing.
        if (!m_popupOpen || m_powerIndex <= 0)
        {
            return;
        }

        PowerOffers.Grant((BulletType)m_powerIndex, PowerOffers.GRANT_LEVELS, nameof(PowerRewardReminder));
        ClosePopup();
    }

    /// <summary>The chain goes on with its next callback (and launches when none is left); the popup hides.</summary>
    public void ClosePopup()
    {
        if (!m_popupOpen)
        {
            return;
        }

        m_popupOpen = false;
        var title = SingletonHelper.Get<TitleScreen>();
        if (title != null)
        {
            title.NextStep();
        }
        else
        {
            Log.Error("PowerRewardReminder: no TitleScreen in the scene; the launch cannot go on");
        }

        UiEvents.Send(HIDE_EVENT);
    }

    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        var title = SingletonHelper.Get<TitleScreen>();
        if (title != null)
        {
            title.RegisterOnAboutToStartCallback(OnGameAboutToLaunch);
        }
        else
        {
            Log.Warning($"PowerRewardReminder on '{SceneObject.Name}' found no TitleScreen; it never offers a power");
        }
    }
}
