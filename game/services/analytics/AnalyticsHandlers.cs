/*
 * Adds a handler to the AnalyticManager singleton and takes it off again; GAHandler and
 * PerformanceAnalytics call the pair from OnEnable and OnDisable.
 */
using Engine;
using QuenLib;

/// <summary>Registration of the game's analytics-manager handlers while they are enabled.</summary>
internal static class AnalyticsHandlers
{
    public static void Register(IAnalyticsHandler handler)
    {
        var manager = SingletonHelper.IsSingletonSet<AnalyticManager>() ? SingletonHelper.Get<AnalyticManager>() : null;
        if (manager == null)
        {
            Log.Warning(handler.GetType().Name + ": no AnalyticManager is registered; nothing is reported");
            return;
        }

        manager.RegisterAnalyticsHandler(handler);
    }

    public static void Unregister(IAnalyticsHandler handler)
    {
        // With no manager set there is nothing to leave, so this case passes silently, unlike in
        // Register.
        if (SingletonHelper.IsSingletonSet<AnalyticManager>())
        {
            SingletonHelper.Get<AnalyticManager>()!.UnregisterAnalyticsHandler(handler);
        }
    }
}
