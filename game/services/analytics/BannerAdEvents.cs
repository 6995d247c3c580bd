/// <summary>Reports the banner's life-cycle events as design and app events.</summary>
public sealed class BannerAdEvents : ICustomAnalytic
{
    /// <summary>
    /// The hub raises banner events with an empty payload, so the handlers ignore it.
    /// </summary>
    public void RegisterTo(CustomAnalytics pool)
    {
        pool.RegisterCallback(AnalyticEvent.BannerClicked, _ => Send("Banners:Clicked", "BannerClicked"));
        pool.RegisterCallback(AnalyticEvent.BannerCollapsed, _ => Send("Banners:Collapsed", "BannerCollapsed"));
        pool.RegisterCallback(AnalyticEvent.BannerExpanded, _ => Send("Banners:Expanded", "BannerExpanded"));
        pool.RegisterCallback(AnalyticEvent.BannerLoaded, _ => Send("Banners:Loaded", "BannerLoaded"));
        pool.RegisterCallback(AnalyticEvent.BannerLoadFailed, _ => Send("Banners:LoadFailed", "BannerLoadFailed"));
    }

    /// <summary>
    /// Looks the hub up at each send; with none registered, both reports are dropped. Each goes
    /// through its own sender, so one can wait in its queue while the other is sent at once.
    /// </summary>
    private static void Send(string designEvent, string appEvent)
    {
        var hub = CustomAnalytics.GetInstance();
        hub?.GASend(designEvent);
        hub?.FBSend(appEvent);
    }
}
