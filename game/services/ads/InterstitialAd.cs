using Engine;
using Engine.Sdk;
using Korvalet;
using QuenLib;

/// <summary>
/// Shows an interstitial for the placement "level" at level ends, once the real level index is at least 2 and the
/// real-time cool-down (<see cref="Dosage.InterstitialDelay"/>, restarted at start, after each interstitial that
/// closed on a request and after each granted reward) has run out. The caller's callback always runs exactly
/// once: when the interstitial closed or failed to show, or at once when none is shown.
/// </summary>
public sealed class InterstitialAd : Korvalet.Singleton<InterstitialAd>
{
    public const string Placement = "level";

    private Action? callback;
    private float timer;
    private PublisherSdk? m_publisher;

    /// <summary>Debug switch: no interstitials while set.</summary>
    public static bool AdsDisabled { get; set; }

    /// <summary>The real-time clock value before which no interstitial is shown.</summary>
    public float CoolDownEnd => timer;

    /// <summary>Whether a shown interstitial still has its caller waiting.</summary>
    public bool IsPending => callback != null;

    /// <summary>Requests an interstitial; <paramref name="callback"/> runs once it is over, or at once when none is shown.</summary>
    public void TryDisplayAd(Action? callback)
    {
        var levels = SingletonHelper.Get<LevelManager>();
        var publisher = Sdk.Publisher;

        // A request while another interstitial is on screen shows nothing: its caller goes on at once and the
        // waiting caller keeps its own callback.
        if (levels != null && levels.RealLevelIndex >= 2 && !AdsDisabled && this.callback == null
            && Time.RealTimeSinceStartup >= timer && publisher.IsInterstitialAvailable)
        {
            this.callback = callback ?? NoCallback;
            publisher.ShowInterstitial(Placement);
            return;
        }

        callback?.Invoke();
    }

    /// <summary>Restarts the cool-down from now.</summary>
    public void ResetTimer() => timer = Time.RealTimeSinceStartup + Dosage.InterstitialDelay.GetValue();

    protected override void OnStart()
    {
        ResetTimer();
        m_publisher = Sdk.Publisher;
        m_publisher.InterstitialClosed += OnInterstitialClosed;
        m_publisher.InterstitialShowFailed += OnInterstitialShowFailed;
    }

    protected override void OnDestroyed()
    {
        if (m_publisher != null)
        {
            m_publisher.InterstitialClosed -= OnInterstitialClosed;
            m_publisher.InterstitialShowFailed -= OnInterstitialShowFailed;
            m_publisher = null;
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics() => AdsDisabled = false;

    private static void NoCallback()
    {
    }

    private void OnInterstitialClosed(AdInfo info)
    {
        if (callback == null)
        {
            return;
        }

        ResetTimer();
        Settle();
    }

    private void OnInterstitialShowFailed(AdInfo info)
    {
        if (callback != null)
        {
            Settle();
        }
    }

    /// <summary>Clears the slot before calling, so a failing callback is still answered once.</summary>
    private void Settle()
    {
        var pending = callback!;
        callback = null;
        pending();
    }
}
