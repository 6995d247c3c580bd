/*
 * Turns the analytics manager's session and level callbacks into publisher events, sent straight
 * to Sdk.Publisher rather than through the hub's queued senders. OnEnable joins the manager and
 * OnDisable leaves it. The level callbacks share one filter, IsReported, and the numbers in event
 * names are formatted culture-independently, so names stay the same on every device.
 */
using System.Globalization;
using Engine;
using Engine.Sdk;
using QuenLib;

/// <summary>
/// Reports sessions (below the 100th) and levels (numbers below the level list's length) to the publisher as
/// design and progression events; registered with the analytics manager while enabled.
/// </summary>
public sealed class GAHandler : Behaviour, IAnalyticsHandler
{
    public void OnSessionStart(int sessionNumber, TimeSpan timeOffline)
    {
        if (sessionNumber >= 100)
        {
            return;
        }

        if (sessionNumber == 1)
        {
            Log.Info("First session");
            Sdk.Publisher.DesignEvent("GameLaunched", 0f);
        }

        // The value is whole minutes offline with the fraction cut off: 90.7 minutes sends 90.
        Sdk.Publisher.DesignEvent("Session:" + Number(sessionNumber) + ":Started", (float)Math.Truncate(timeOffline.TotalMinutes));
    }

    public void OnSessionEnd(int sessionNumber, float sessionLength)
    {
        if (sessionNumber < 100)
        {
            // Ties round to the even number: 12.5 sends 12, 13.5 sends 14.
            Sdk.Publisher.DesignEvent("Session:" + Number(sessionNumber) + ":Played", MathF.Round(sessionLength, MidpointRounding.ToEven));
        }
    }

    public void OnLevelStart(int levelNumber, int tryAmount, int totalGameTime)
    {
        if (!IsReported(levelNumber))
        {
            return;
        }

        // Only the first try sends the design event, while every try sends the progression start
        // below.
        if (tryAmount == 1)
        {
            Sdk.Publisher.DesignEvent("Levels:" + Number(levelNumber) + ":Started", totalGameTime);
        }

        Sdk.Publisher.ProgressionEvent(ProgressionStatus.Start, "Level " + Number(levelNumber), 0);
    }

    public void OnLevelCompleted(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime)
    {
        if (IsReported(levelNumber))
        {
            Sdk.Publisher.DesignEvent("Levels:" + Number(levelNumber) + ":Completed", totalLevelTime);
            Sdk.Publisher.ProgressionEvent(ProgressionStatus.Complete, "Level " + Number(levelNumber), 0);
        }
    }

    public void OnLevelFailed(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime)
    {
        if (IsReported(levelNumber))
        {
            // The cast drops the fraction, so 42.9 sends 42 in both events.
            var seconds = (int)duration;
            Sdk.Publisher.DesignEvent("Levels:" + Number(levelNumber) + ":Failed", seconds);
            Sdk.Publisher.ProgressionEvent(ProgressionStatus.Fail, "Level " + Number(levelNumber), seconds);
        }
    }

    protected override void OnEnable() => AnalyticsHandlers.Register(this);

    protected override void OnDisable() => AnalyticsHandlers.Unregister(this);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a LevelManager the limit is 0, so levels numbered 0 and up go unreported; with 20
    /// levels, 19 is the last one reported.
    /// </summary>
    private static bool IsReported(int levelNumber) => levelNumber < (SingletonHelper.Get<LevelManager>()?.LevelAmount ?? 0);
}
