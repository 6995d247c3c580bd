/*
 * Ties a button's visibility, icon and events to one rewarded placement. The shared availability
 * value calls OnRewardedAvailable, which stores the state and starts Show or Hide; a click goes
 * through TriggerRewardedAd to RewardedVideoAd, whose answer comes back to OnRVWatched. In
 * always-visible mode the button is not hidden, and OnFixedUpdate also polls the publisher and the
 * connection to switch the icon, which OnUpdate spins while it is the loading sprite. OnCreated
 * must store the default sprite before the loading sprite replaces it.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Sdk;

/// <summary>
/// The UI button of one rewarded placement: it grows in when a rewarded video is available (after
/// <see cref="TryToShow"/>, or always with <see cref="m_alwaysTryToShow"/>) and shrinks out when none is, starts
/// the video on a click and raises <see cref="OnAdWatched"/> when the reward was granted, <see cref="OnAdFailed"/>
/// otherwise, once per click. An always-visible button shows a spinning loading icon while no video can be shown.
/// </summary>
public sealed class RewardedAdButton : Behaviour
{
    private const float TweenSeconds = 0.3f;
    private const float SpinDegreesPerSecond = 180f;
    private const float IconResetSeconds = 3f;

    [Authored] private string m_rewardedCodeName = "EndCoinsX5";
    [Authored] private AuthoredEvent m_onAdWatched = new();
    [Authored] private AuthoredEvent m_onAdFailed = new();
    [Authored] private bool m_doNotAutoBindToButton;
    [Authored] private bool m_alwaysTryToShow;
    [Authored] private float m_buttonScale = 1.5f;
    [Authored] private bool m_pulseEnabled = true;
    [Authored] private Image? m_icon;
    [Authored] private Sprite? m_loadingSprite;
    /// <summary>
    /// Despite the name, this acts when a reward is granted, not on the click itself.
    /// </summary>
    [Authored] private bool m_resetIconOnClick;
    [Authored] private string m_onAdFinishedSound = string.Empty;
    [Authored] private string m_failSound = "UI_Input_Deny";

    private UiView? m_uiView;
    private Quaternion m_iconRotation = Quaternion.Identity;
    private Button? button;
    private Sprite? m_defaultSprite;
    private bool m_canDisplayAd;
    /// <summary>
    /// A pending request to appear. Both Show and Hide use it up, so a button hidden for lack of a
    /// video needs a new TryToShow unless it is always visible.
    /// </summary>
    private bool m_tryToShow;
    private Tween m_lastTween;
    private bool m_needAutoRefresh;
    private bool m_waitingForVideo;
    private Routine? m_iconReset;

    public string RewardedCodeName
    {
        get => m_rewardedCodeName;
        set => m_rewardedCodeName = value ?? string.Empty;
    }

    /// <summary>Raised when a video started by this button granted its reward.</summary>
    public AuthoredEvent OnAdWatched => m_onAdWatched;

    /// <summary>Raised when a video started by this button was not granted.</summary>
    public AuthoredEvent OnAdFailed => m_onAdFailed;

    public bool DoNotAutoBindToButton
    {
        get => m_doNotAutoBindToButton;
        set => m_doNotAutoBindToButton = value;
    }

    public bool ResetIconOnClick
    {
        get => m_resetIconOnClick;
        set => m_resetIconOnClick = value;
    }

    public bool AlwaysTryToShow
    {
        get => m_alwaysTryToShow;
        set => m_alwaysTryToShow = value;
    }

    public float ButtonScale
    {
        get => m_buttonScale;
        set => m_buttonScale = value;
    }

    public bool PulseEnabled
    {
        get => m_pulseEnabled;
        set => m_pulseEnabled = value;
    }

    public Image? Icon
    {
        get => m_icon;
        set => m_icon = value;
    }

    public Sprite? LoadingSprite
    {
        get => m_loadingSprite;
        set => m_loadingSprite = value;
    }

    /// <summary>While set, availability changes are ignored entirely.</summary>
    public bool PreventSpawn { get; set; }

    /// <summary>The last availability the button accepted.</summary>
    public bool CanDisplayAd => m_canDisplayAd;

    /// <summary>Whether a video started by this button has not answered yet (further clicks are ignored).</summary>
    public bool IsWaitingForVideo => m_waitingForVideo;

    /// <summary>
    /// The haptic plays even when the press is ignored because a video is still pending;
    /// TriggerRewardedAd alone plays none.
    /// </summary>
    public void OnClick()
    {
        TriggerRewardedAd();
        Haptics.Play(HapticKind.Selection);
    }

    public void TriggerRewardedAd()
    {
        // A second press while the first video is on its way pays nothing and fails nothing.
        if (m_waitingForVideo)
        {
            return;
        }

        var ads = RewardedVideoAd.GetInstance();
        if (ads == null)
        {
            Log.Warning($"{Name}: no RewardedVideoAd in the scene; the rewarded video cannot start");
            OnRVWatched(false);
            return;
        }

        // Set before the call: if the answer came during it, setting the flag afterwards would
        // leave it on and block later clicks.
        m_waitingForVideo = true;
        ads.ShowRewardedVideo(m_rewardedCodeName, OnRVWatched);
    }

    /// <summary>Shows the button now, or as soon as a rewarded video becomes available.</summary>
    public void TryToShow()
    {
        m_tryToShow = true;
        Show();
    }

    public void Show()
    {
        // Without a video this returns with the request still pending, so OnRewardedAvailable can
        // show the button later. A button already on screen is neither animated nor reported
        // again.
        if (!m_canDisplayAd || SceneObject.ActiveInHierarchy)
        {
            return;
        }

        CustomAnalytics.GetInstance()?.OnRewardedVideoButtonSuggested(m_rewardedCodeName);
        m_tryToShow = false;
        SceneObject.SetActive(true);
        // An older tween still running would go on writing the same scale.
        KillTween();
        Transform.LocalScale = Vector3.Zero;
        m_lastTween = Transform.DoScale(m_buttonScale, TweenSeconds).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        m_tryToShow = false;
        KillTween();
        var target = SceneObject;
        // Deactivated only when the shrink completes, so the object stays active for another 0.3
        // seconds.
        m_lastTween = Transform.DoScale(0f, TweenSeconds).SetEase(Ease.InCubic).OnComplete(() => target.SetActive(false));
    }

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        m_uiView = GetComponentInParent<UiView>(includeInactive: true);
        if (m_icon != null)
        {
            m_defaultSprite = m_icon.Sprite;
            m_iconRotation = m_icon.Transform.Rotation;
        }

        if (button != null && !m_doNotAutoBindToButton)
        {
            button.OnClick.AddListener(OnClick);
        }

        if (m_alwaysTryToShow && m_icon != null)
        {
            m_icon.Sprite = m_loadingSprite;
        }

        RewardedVideoAd.isRewardedVideoAvailable.RegisterObserver(OnRewardedAvailable);
        if (!m_alwaysTryToShow)
        {
            Hide();
        }
    }

    /// <summary>
    /// The observed value is static and outlives the button, so it would otherwise go on calling a
    /// destroyed component.
    /// </summary>
    protected override void OnDestroyed() => RewardedVideoAd.isRewardedVideoAvailable.UnregisterObserver(OnRewardedAvailable);

    protected override void OnUpdate()
    {
        // The null check matters when no loading sprite is set: an icon without a sprite would
        // then match it and spin.
        if (ViewHidden() || m_icon == null || m_icon.Sprite != m_loadingSprite || m_loadingSprite == null)
        {
            return;
        }

        // Scaled by frame time: at 180 degrees per second a 0.02 second frame turns 3.6 degrees,
        // and a full turn takes 2 seconds.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathX.Deg2Rad * SpinDegreesPerSecond * Time.DeltaTime);
        m_icon.Transform.LocalRotation *= turn;
    }

    protected override void OnFixedUpdate()
    {
        if (!m_alwaysTryToShow || m_icon == null || ViewHidden())
        {
            return;
        }

        // Polled because the availability observer does not report a lost connection. The refresh
        // flag makes the default icon return once, on the first step after both conditions hold
        // again.
        if (!Sdk.Publisher.IsRewardedAvailable || !App.InternetReachable)
        {
            m_icon.Sprite = m_loadingSprite;
            m_needAutoRefresh = true;
        }
        else if (m_needAutoRefresh)
        {
            ResetIcon();
            m_needAutoRefresh = false;
        }
    }

    private void OnRewardedAvailable(bool available)
    {
        // Leaves before the state is stored, so CanDisplayAd keeps its old value; a change missed
        // here is not replayed when PreventSpawn is cleared.
        if (PreventSpawn)
        {
            return;
        }

        m_canDisplayAd = available;
        if (m_alwaysTryToShow && m_icon != null)
        {
            m_icon.Sprite = available ? m_defaultSprite : m_loadingSprite;
            if (available)
            {
                m_icon.Transform.LocalRotation = m_iconRotation;
            }
        }

        if (available && (m_tryToShow || m_alwaysTryToShow))
        {
            Show();
        }
        else if (SceneObject.ActiveSelf && !available && !m_alwaysTryToShow)
        {
            Hide();
        }
    }

    private void OnRVWatched(bool success)
    {
        // Cleared before the events run, so a listener can start another video from its handler.
        m_waitingForVideo = false;
        if (!success)
        {
            // A failure does not hide the button, so the player can press it again.
            m_onAdFailed.Invoke();
            if (!Sdk.Publisher.IsRewardedAvailable && m_alwaysTryToShow && m_icon != null)
            {
                m_icon.Sprite = m_loadingSprite;
            }

            PlaySound(m_failSound);
            return;
        }

        PlaySound(m_onAdFinishedSound);
        if (!m_alwaysTryToShow)
        {
            Hide();
        }

        if (m_resetIconOnClick && m_icon != null)
        {
            // Shows the default sprite at once; three seconds later the routine chooses again by
            // the availability at that moment. Stopping the earlier routine keeps its older delay
            // from cutting this one short.
            ResetIcon();
            // Unowned: the button may hide (and deactivate) before the icon comes back.
            m_iconReset?.Stop();
            m_iconReset = World.Require().Routines.StartUnowned(ResetIconLater());
        }

        m_onAdWatched.Invoke();
    }

    private System.Collections.IEnumerator ResetIconLater()
    {
        yield return Wait.Seconds(IconResetSeconds);
        // The routine can outlive the button, hence the check after the wait.
        if (m_icon != null && !IsDestroyed)
        {
            m_icon.Sprite = m_canDisplayAd ? m_defaultSprite : m_loadingSprite;
        }
    }

    private void ResetIcon()
    {
        m_icon!.Sprite = m_defaultSprite;
        m_icon.Transform.LocalRotation = m_iconRotation;
    }

    /// <summary>
    /// A button with no parent view counts as visible.
    /// </summary>
    private bool ViewHidden() => m_uiView != null && m_uiView.Visibility == UiVisibility.NotVisible;

    private void KillTween()
    {
        if (m_lastTween.IsActive)
        {
            m_lastTween.Kill();
        }
    }

    private static void PlaySound(string group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            Audio.PlayGroup(group, 1f);
        }
    }
}
