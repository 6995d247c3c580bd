using System.Globalization;
using Engine;
using Engine.Device;
using Engine.Sdk;
using Korvalet;
using QuenLib;

namespace Game.Tests.Services;

/// <summary>
/// The game scene booted in a test host with a fixed wall clock, driven through the state machine, with the SDK
/// stand-ins' recorded calls read back as one line per outside event.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public static readonly DateTime Start = new(2024, 3, 10, 9, 0, 0, DateTimeKind.Local);

    public GameSession(Action<TestHost>? beforeBoot = null, int savedLevel = 0)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Clock.Set(() => Now);
        Host = new TestHost();
        beforeBoot?.Invoke(Host);
        Host.Boot("scenes/Game");
        if (savedLevel > 0)
        {
            SingletonHelper.Get<SaveManager>()!.MainData.Level = savedLevel;
        }
    }

    public DateTime Now { get; set; } = Start;

    public TestHost Host { get; }

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    public PublisherSdk Publisher => Sdk.Publisher;

    public CustomAnalytics Hub => CustomAnalytics.GetInstance()!;

    /// <summary>Runs frames until the publisher's stand-in has initialised and loaded its first interstitial and rewarded ad.</summary>
    public void WaitForSdk() =>
        Assert.True(Host.FramesUntil(() => Publisher.IsInterstitialAvailable && Publisher.IsRewardedAvailable, 600));

    /// <summary>Plays one try: INGAME for <paramref name="seconds"/>, then VICTORY or GAMEOVER, then back to the lobby.</summary>
    public void PlayLevel(bool win, float seconds = 2f)
    {
        Game.SetState(QEGameState.INGAME);
        Host.Seconds(seconds);
        Game.SetState(win ? QEGameState.VICTORY : QEGameState.GAMEOVER);
        Host.Frames(2);
        Game.SetState(QEGameState.LOBBY);
        Host.Frames(2);
    }

    /// <summary>Runs frames until the publisher has no advertisement on screen and its events were raised.</summary>
    public void UntilAdEnds() => Assert.True(Host.FramesUntil(() => !Publisher.IsShowing, 600));

    /// <summary>The outside events so far, oldest first: "analytics name[=value]", "social name[ key=value]", "publisher name[=value]", "progression status name score".</summary>
    public List<string> OutsideEvents()
    {
        var lines = new List<string>();
        foreach (var call in ServiceLog.Current.Calls)
        {
            var line = (call.Service, call.Name) switch
            {
                ("analytics", "DesignEvent") => "analytics " + Named(call),
                ("publisher", "DesignEvent") => "publisher " + Named(call),
                ("publisher", "ProgressionEvent") => string.Format(CultureInfo.InvariantCulture, "progression {0} {1} {2}", Arg(call, "status"), Arg(call, "progression"), Arg(call, "score")),
                ("social", "AppEvent") => "social " + Arg(call, "name") + Parameters(call),
                _ => null,
            };
            if (line != null)
            {
                lines.Add(line);
            }
        }

        return lines;
    }

    public void Dispose()
    {
        Host.Dispose();
        Clock.Set(null);
    }

    private static object? Arg(ServiceCall call, string name) => call[name];

    private static string Named(ServiceCall call) =>
        Arg(call, "value") is float value ? Arg(call, "name") + "=" + value.ToString(CultureInfo.InvariantCulture) : (string)Arg(call, "name")!;

    private static string Parameters(ServiceCall call)
    {
        if (Arg(call, "parameters") is not IReadOnlyDictionary<string, object?> parameters || parameters.Count == 0)
        {
            return string.Empty;
        }

        var text = string.Empty;
        foreach (var pair in parameters)
        {
            text += " " + pair.Key + "=" + pair.Value;
        }

        return text;
    }
}
