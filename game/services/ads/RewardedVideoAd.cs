using Engine;
using Engine.Sdk;
using Korvalet;

/// <summary>
/// Shows rewarded videos for named placements and answers whether the reward was granted, exactly once per
/// request; publishes the SDK's rewarded-video availability in <see cref="isRewardedVideoAvailable"/>. A granted
/// reward restarts the interstitial cool-down.
/// </summary>
public sealed class RewardedVideoAd : Singleton<RewardedVideoAd>
{
    private Action<bool>? callback;
    private PublisherSdk? m_publisher;

    /// <summary>Whether a rewarded video can be shown now (false until the SDK reports one).</summary>
    public static ObservableValue<bool> isRewardedVideoAvailable { get; private set; } = new(false);

    /// <summary>Whether a shown video still has its caller waiting.</summary>
    public bool IsPending => callback != null;

    /// <summary>Shows a rewarded video for <paramref name="name"/>; <paramref name="callback"/> receives true when the reward was granted.</summary>
    public void ShowRewardedVideo(string name, Action<bool>? callback)
    {
        var publisher = Sdk.Publisher;

        // While a video is on screen another request is refused at once; the waiting caller keeps its answer.
        if (!publisher.IsRewardedAvailable || this.callback != null)
        {
            callback?.Invoke(false);
            return;
        }

        CustomAnalytics.GetInstance()?.RewardedVideoTriggered(name);
        this.callback = callback ?? NoCallback;
        publisher.ShowRewarded(name);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_publisher = Sdk.Publisher;
        m_publisher.RewardedReceived += OnRewarded;
        m_publisher.RewardedShowFailed += OnNotRewarded;
        m_publisher.RewardedClosed += OnNotRewarded;
        m_publisher.RewardedAvailabilityChanged += OnAvailabilityChanged;
        if (m_publisher.IsRewardedAvailable)
        {
            isRewardedVideoAvailable.SetValue(true);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_publisher != null)
        {
            m_publisher.RewardedReceived -= OnRewarded;
            m_publisher.RewardedShowFailed -= OnNotRewarded;
            m_publisher.RewardedClosed -= OnNotRewarded;
            m_publisher.RewardedAvailabilityChanged -= OnAvailabilityChanged;
            m_publisher = null;
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics() => isRewardedVideoAvailable = new ObservableValue<bool>(false);

    private static void NoCallback(bool rewarded)
    {
    }

    private static void OnAvailabilityChanged(bool available) => isRewardedVideoAvailable.SetValue(available);

    private void OnRewarded(AdInfo info)
    {
        try
        {
            Settle(true);
        }
        finally
        {
            InterstitialAd.GetInstance()?.ResetTimer();
        }
    }

    private void OnNotRewarded(AdInfo info) => Settle(false);

    /// <summary>The first of rewarded, show-failed or closed answers; the slot is cleared before the call.</summary>
    private void Settle(bool rewarded)
    {
        if (callback == null)
        {
            return;
        }

        var pending = callback;
        callback = null;
        pending(rewarded);
    }
}
