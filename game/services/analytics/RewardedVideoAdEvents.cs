/*
 * Turns rewarded-video callbacks into analytics sends. RegisterTo hooks the handlers into a pool;
 * five steps go straight to Send, while a taken reward goes through OnTaken, which calls Send and
 * then adds the once-only events and the milestone count. The session flag lives in this object,
 * the first-ever flag in the key-value store.
 */
using System.Globalization;
using Korvalet;

/// <summary>
/// Reports the rewarded video's life-cycle events as "Rewarded:{name}:{step}:{level}" design events and app
/// events with the placement name, plus the first reward of the session and ever, and the 5th and 10th reward
/// ever to the publisher ("rewarded_videos_shown" and "no_rewarded_video_yet" in the key-value store).
/// </summary>
public sealed class RewardedVideoAdEvents : ICustomAnalytic
{
    /// <summary>
    /// Starts true, so a reward taken before any SessionStarted callback still counts as the
    /// session's first.
    /// </summary>
    private bool isFirstOfSession = true;

    public void RegisterTo(CustomAnalytics pool)
    {
        pool.RegisterCallback(AnalyticEvent.RewardedVideoClosed, data => Send(data, ":Closed:", "RewardedClosed"));
        pool.RegisterCallback(AnalyticEvent.RewardedVideoFailed, data => Send(data, ":Failed:", "RewardedFailed"));
        pool.RegisterCallback(AnalyticEvent.RewardedVideoOpened, data => Send(data, ":Opened:", "RewardedOpened"));
        pool.RegisterCallback(AnalyticEvent.RewardedVideoSuggested, data => Send(data, ":Suggested:", "RewardedSuggested"));
        pool.RegisterCallback(AnalyticEvent.RewardedVideoTaken, OnTaken);
        pool.RegisterCallback(AnalyticEvent.RewardedVideoTriggered, data => Send(data, ":Triggered:", "RewardedTriggered"));
        pool.RegisterCallback(AnalyticEvent.SessionStarted, _ => isFirstOfSession = true);
    }

    private static Dictionary<string, object?> Parameters(string name) => new() { ["RewardedName"] = name };

    /// <summary>
    /// Needs the placement name in data[0] and a boxed int in data[1]; other types throw at the
    /// casts. The step brings its own colons: "shop", ":Closed:" and 7 give
    /// "Rewarded:shop:Closed:7".
    /// </summary>
    private static void Send(object[] data, string step, string appEvent)
    {
        var name = (string)data[0];
        var level = ((int)data[1]).ToString(CultureInfo.InvariantCulture);
        var hub = CustomAnalytics.GetInstance();
        hub?.GASend("Rewarded:" + name + step + level);
        hub?.FBSend(appEvent, Parameters(name));
    }

    private void OnTaken(object[] data)
    {
        Send(data, ":Taken:", "RewardedTaken");
        var name = (string)data[0];
        var hub = CustomAnalytics.GetInstance();
        if (isFirstOfSession)
        {
            isFirstOfSession = false;
            hub?.GASend("Rewarded:FirstWatchedSession:" + name);
            hub?.FBSend("FirstRewardedSession", Parameters(name));
        }

        // The fallback true makes a store without this key count as having no reward yet.
        if (Data.Get("no_rewarded_video_yet", true))
        {
            Data.Set("no_rewarded_video_yet", false);
            hub?.GASend("Rewarded:FirstWatched:" + name);
            hub?.FBSend("FirstRewardedEver", Parameters(name));
        }

        // Stays outside both conditions because repeat rewards must be counted too.
        AdMilestones.Count("rewarded_videos_shown", "UA:rv_watched_5", "UA:rv_watched_10");
    }
}
