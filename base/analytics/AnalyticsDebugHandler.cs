/*
 * Formats each session and level event as a single line for the log. Events arrive only between
 * OnEnable, which adds this handler to the AnalyticManager's list, and OnDisable, which takes it
 * off again. Enabled after the manager's OnStart, it misses the launch's session start.
 */
using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>Writes one log line per analytics event while enabled.</summary>
public sealed class AnalyticsDebugHandler : Behaviour, IAnalyticsHandler
{
    public void OnSessionStart(int sessionNumber, TimeSpan timeOffline) =>
        Write("Session start: {0} offline: {1:0.##}s", sessionNumber, timeOffline.TotalSeconds);

    public void OnSessionEnd(int sessionNumber, float sessionLength) =>
        Write("Session end: {0} Length: {1:0.##}s", sessionNumber, sessionLength);

    public void OnLevelStart(int levelNumber, int tryAmount, int totalGameTime) =>
        Write("Level start: {0} try #{1} tgt:{2}s", levelNumber, tryAmount, totalGameTime);

    public void OnLevelCompleted(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime) =>
        Write("Level completed: {0} try #{1} duration: {2:0.##}s tgt:{3}s tlt:{4}s", levelNumber, tryAmount, duration, totalGameTime, totalLevelTime);

    public void OnLevelFailed(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime) =>
        Write("Level failed: {0} try #{1} duration: {2:0.##}s tgt:{3}s tlt:{4}s", levelNumber, tryAmount, duration, totalGameTime, totalLevelTime);

    protected override void OnEnable()
    {
        var manager = SingletonHelper.IsSingletonSet<AnalyticManager>() ? SingletonHelper.Get<AnalyticManager>() : null;
        // Nothing retries: without a manager here the handler stays silent until it is enabled
        // again.
        if (manager == null)
        {
            Log.Warning($"{Name}: no AnalyticManager is registered; analytics events are not logged");
            return;
        }

        manager.RegisterAnalyticsHandler(this);
    }

    protected override void OnDisable()
    {
        // If OnEnable found no manager but one exists now, the removal finds no entry and changes
        // nothing.
        if (SingletonHelper.IsSingletonSet<AnalyticManager>())
        {
            SingletonHelper.Get<AnalyticManager>()!.UnregisterAnalyticsHandler(this);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the device's language: 12.5 seconds
    /// prints as 12.5s, and 0.## turns 3 into 3s.
    /// </summary>
    private static void Write(string format, params object[] args) => Log.Info(string.Format(CultureInfo.InvariantCulture, format, args));
}
