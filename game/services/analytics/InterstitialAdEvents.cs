using System.Globalization;

/// <summary>
/// Reports the interstitial's life-cycle events as design events ending with the level and as app events, and
/// the 5th and 10th interstitial ever shown to the publisher ("interstitials_shown" in the key-value store).
/// </summary>
public sealed class InterstitialAdEvents : ICustomAnalytic
{
    public void RegisterTo(CustomAnalytics pool)
    {
        pool.RegisterCallback(AnalyticEvent.InterstitialClicked, data => Send(data, "Interstitials:Clicked:", "InterstitialClicked"));
        pool.RegisterCallback(AnalyticEvent.InterstitialClosed, data => Send(data, "Interstitials:Closed:", "InterstitialClosed"));
        pool.RegisterCallback(AnalyticEvent.InterstitialLoadFailed, data => Send(data, "Interstitials:LoadFailed:", "InterstitialLoadFailed"));
        pool.RegisterCallback(AnalyticEvent.InterstitialReady, data => Send(data, "Interstitials:Ready:", "InterstitialReady"));
        pool.RegisterCallback(AnalyticEvent.InterstitialShowFailed, data => Send(data, "Interstitials:ShowFailed:", "InterstitialShowFailed"));
        pool.RegisterCallback(AnalyticEvent.InterstitialShowSucceeded, OnShowSucceeded);
    }

    private static void OnShowSucceeded(object[] data)
    {
        AdMilestones.Count("interstitials_shown", "UA:is_watched_5", "UA:is_watched_10");
        Send(data, "Interstitials:ShowSucceeded:", "InterstitialShowSucceeded");
    }

    private static void Send(object[] data, string designPrefix, string appEvent)
    {
        var hub = CustomAnalytics.GetInstance();
        var level = ((int)data[0]).ToString(CultureInfo.InvariantCulture);
        hub?.GASend(designPrefix + level);
        hub?.FBSend(appEvent);
    }
}
