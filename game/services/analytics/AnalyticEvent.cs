/// <summary>The analytics hub's events; the payload each carries is listed on <see cref="CustomAnalytics"/>.</summary>
public enum AnalyticEvent
{
    /// <summary>Never raised: levels reach analytics through the analytics manager's handlers.</summary>
    LevelStarted = 0,

    /// <summary>Never raised.</summary>
    LevelEnded = 1,
    SessionStarted = 2,
    SessionEnded = 3,
    BannerCollapsed = 4,
    BannerExpanded = 5,
    BannerClicked = 6,
    BannerLoadFailed = 7,
    BannerLoaded = 8,
    InterstitialReady = 9,
    InterstitialLoadFailed = 10,
    InterstitialShowSucceeded = 11,
    InterstitialShowFailed = 12,
    InterstitialClicked = 13,
    InterstitialClosed = 14,
    RewardedVideoSuggested = 15,
    RewardedVideoTriggered = 16,
    RewardedVideoOpened = 17,
    RewardedVideoFailed = 18,
    RewardedVideoTaken = 19,
    RewardedVideoClosed = 20,
}
