using System.Text.Json;
using Engine;
using Engine.Device;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Notifications;

/// <summary>
/// The game scene booted in English on a fixed wall clock (9:00 by default), with tuning overrides written as the
/// remote values before boot and the save set up before the first frame; the device's pending notifications at hand.
/// </summary>
internal sealed class NotificationWorld : IDisposable
{
    public NotificationWorld(string? tuning = null, Action<SaveDataMainV1>? save = null, DateTime? now = null)
    {
        Session = new GameSession(host =>
        {
            host.World.App.SystemLanguage = "English";
            if (tuning != null)
            {
                WriteTuning(host.DataPath, tuning);
            }
        });
        Session.Now = now ?? GameSession.Start;
        save?.Invoke(Save);
        Host.Frames(2);
    }

    public NotificationWorld(Action<SaveDataMainV1> save)
        : this(null, save)
    {
    }

    public GameSession Session { get; }

    public TestHost Host => Session.Host;

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public NotificationManager Manager => Host.World.FindObjectOfType<NotificationManager>()!;

    public NotificationScreen Prompt => SingletonHelper.Get<NotificationScreen>()!;

    public IReadOnlyList<ScheduledNotification> Pending => LocalNotifications.Pending;

    /// <summary>The texts of the pending notifications by fire time.</summary>
    public List<string> PendingTexts => Pending.OrderBy(n => n.Request.FireTime).Select(n => n.Request.Text).ToList();

    /// <summary>An override list ("name=value;...") as the remote values' setup text.</summary>
    public static void WriteTuning(string dataPath, string tuning) =>
        File.WriteAllText(Path.Combine(dataPath, "remote_values.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["DOSAGE_SETUP"] = tuning }));

    /// <summary>The weights override for the nine messages in table order.</summary>
    public static string Weights(params int[] weights) => "NotificationWeights=$\\\\" + string.Join("|", weights.Select(w => "$" + w));

    /// <summary>The English text of a message key.</summary>
    public static string English(string key) => I18n.GetString(key);

    public void Dispose() => Session.Dispose();
}
