/*
 * Keeps notifications waiting in a list sorted by UTC fire time and mirrors it, with the channels
 * and the id counter, to a JSON file. Members that need the stored state call EnsureLoaded first,
 * which fills the lists once and hands overdue entries to DeliverDue. From then on Tick runs
 * DeliverDue, which takes due entries from the head of the list and puts repeating ones back
 * through Insert. Changes end in Persist, which writes the whole state and passes the loading
 * parser along as a check, so Serialize and ParseRoot must change together.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Device;

/// <summary>
/// Desktop stand-in of local notifications. Channels and pending notifications are kept in
/// <see cref="FileName"/> in the data folder (written through <see cref="SafeFile"/> after every change)
/// and read on first use, which logs the notifications that came due while the game was not running.
/// While running, due notifications are "delivered" (logged and recorded) about once a second; one-off
/// ones are then removed, repeating ones move to their next time. Every call is recorded (service "notifications").
/// <para>File: <c>{"format":"rampart-notifications","version":1,"nextId":3,"channels":[{"id","name","description","importance"}],
/// "pending":[{"id","channel","title","text","smallIcon","largeIcon","fireTimeUtc":"ISO 8601","repeatSeconds":null|n,"autoCancel"}]}</c>.</para>
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications, IFrameService
{
    /// <summary>
    /// Used only when the constructor gets no path; an explicit path replaces both folder and name.
    /// </summary>
    public const string FileName = "notifications.json";

    public const string FormatName = "rampart-notifications";

    /// <summary>
    /// ParseRoot hands this to the format check before it reads any field, and Serialize stamps it
    /// on each write.
    /// </summary>
    public const int FormatVersion = 1;

    private const double CheckSeconds = 1.0;

    private readonly World m_world;
    private readonly List<NotificationChannel> m_channels = new();
    /// <summary>
    /// Sorted by UTC fire time, earliest first. DeliverDue stops at the first future entry, so an
    /// addition that bypasses Insert could hold back due notifications behind it.
    /// </summary>
    private readonly List<ScheduledNotification> m_pending = new();
    /// <summary>
    /// Lives in memory only and is never trimmed; a repeating notification appears once for each
    /// delivery.
    /// </summary>
    private readonly List<ScheduledNotification> m_delivered = new();
    private bool m_loaded;
    /// <summary>
    /// Saved with the file, so ids of cancelled or delivered notifications are not handed out again
    /// after a restart. Without a readable file, numbering starts at 1.
    /// </summary>
    private int m_nextId = 1;
    /// <summary>
    /// In seconds of RealTimeSinceStartup. Starts at zero, so the first Tick after loading checks
    /// without waiting.
    /// </summary>
    private double m_nextCheck;

    public DesktopLocalNotifications(World world, string? path = null)
    {
        m_world = world;
        // System.IO.Path is written out because the Path property hides the class name here.
        // GetFullPath pins the location, so a later change of working directory does not move the
        // file.
        Path = System.IO.Path.GetFullPath(path ?? System.IO.Path.Combine(world.App.PersistentDataPath, FileName));
    }

    public string Path { get; }

    /// <summary>The answer to permission requests.</summary>
    public bool PermissionGranted { get; set; } = true;

    /// <summary>
    /// Returns the live list, as Pending does. The first read can load the file, deliver overdue
    /// notifications and write the file again.
    /// </summary>
    public IReadOnlyList<NotificationChannel> Channels
    {
        get
        {
            EnsureLoaded();
            return m_channels;
        }
    }

    /// <summary>
    /// Not a copy: scheduling, cancelling or a delivery changes the list under a caller that is
    /// still enumerating it.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Pending
    {
        get
        {
            EnsureLoaded();
            return m_pending;
        }
    }

    /// <summary>Notifications delivered in this run, including those found due at start.</summary>
    public IReadOnlyList<ScheduledNotification> Delivered => m_delivered;

    /// <summary>
    /// Registering a known id replaces that channel in place, keeping its position; pending
    /// notifications refer to channels by id and are left alone.
    /// </summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id);
        EnsureLoaded();
        Record("RegisterChannel", ("id", channel.Id), ("name", channel.Name), ("description", channel.Description), ("importance", channel.Importance));
        var index = m_channels.FindIndex(c => c.Id == channel.Id);
        if (index >= 0)
        {
            m_channels[index] = channel;
        }
        else
        {
            m_channels.Add(channel);
        }

        Persist();
    }

    /// <summary>
    /// Runs the callback before returning. The answer is only reported: Schedule does not look at
    /// it, and the stored file is not loaded here.
    /// </summary>
    public void RequestPermission(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record("RequestPermission", ("granted", PermissionGranted));
        callback(PermissionGranted);
    }

    /// <summary>
    /// Needs a channel registered in this run or loaded from the file. A fire time in the past is
    /// accepted and delivered at the next check. Validation comes before the id is taken, so a
    /// rejected request uses up no number.
    /// </summary>
    public int Schedule(NotificationRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(request.Title);
        ArgumentNullException.ThrowIfNull(request.Text);
        EnsureLoaded();
        if (!m_channels.Exists(c => c.Id == request.ChannelId))
        {
            throw new ArgumentException($"The notification channel '{request.ChannelId}' is not registered", nameof(request));
        }

        // DeliverDue divides by the interval's ticks, so zero would throw there.
        if (request.RepeatInterval is { } interval && interval <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(request), interval, "a repeat interval is longer than zero");
        }

        var id = m_nextId++;
        // Missing icons become empty strings because ParseRoot demands a JSON string for each
        // icon; a null would make the saved file unreadable.
        var scheduled = new ScheduledNotification(id, request with { SmallIcon = request.SmallIcon ?? string.Empty, LargeIcon = request.LargeIcon ?? string.Empty });
        Insert(scheduled);
        // Logs the icons as the caller passed them, so a null shows up here although the list
        // holds an empty string.
        Record(
            "Schedule",
            ("id", id),
            ("channel", request.ChannelId),
            ("title", request.Title),
            ("text", request.Text),
            ("smallIcon", request.SmallIcon),
            ("largeIcon", request.LargeIcon),
            ("fireTime", request.FireTime),
            ("repeatInterval", request.RepeatInterval),
            ("autoCancel", request.AutoCancel));
        Persist();
        return id;
    }

    /// <summary>
    /// Returns false for an unknown id or a one-off already delivered, and then writes nothing. A
    /// repeating notification keeps its id across deliveries, so the id from Schedule still cancels
    /// it.
    /// </summary>
    public bool Cancel(int id)
    {
        EnsureLoaded();
        var removed = m_pending.RemoveAll(n => n.Id == id) > 0;
        Record("Cancel", ("id", id), ("found", removed));
        if (removed)
        {
            Persist();
        }

        return removed;
    }

    /// <summary>
    /// Channels, the delivered list and the id counter stay as they are.
    /// </summary>
    public void CancelAll()
    {
        EnsureLoaded();
        Record("CancelAll", ("count", m_pending.Count));
        if (m_pending.Count > 0)
        {
            m_pending.Clear();
            Persist();
        }
    }

    /// <summary>Reads the file now if it was not read yet (logging what came due meanwhile).</summary>
    public void EnsureLoaded()
    {
        if (m_loaded)
        {
            return;
        }

        // Set before reading, so a failed read is not tried again on each call; the lists then
        // start empty and the next change writes the file anew.
        m_loaded = true;
        var result = SafeFile.Read(Path, Parse);
        if (result.Succeeded)
        {
            var (nextId, channels, pending) = result.Value!;
            m_nextId = nextId;
            m_channels.AddRange(channels);
            // Going through Insert restores the order whatever the sequence in the file.
            foreach (var notification in pending)
            {
                Insert(notification);
            }
        }

        StoredJson.ReportDamage(result, "Scheduled notifications unreadable", "starting with none");

        DeliverDue(atStart: true);
    }

    /// <summary>
    /// Does nothing until some other call has loaded the file; ticking alone never triggers the
    /// load.
    /// </summary>
    void IFrameService.Tick()
    {
        if (!m_loaded || m_world.Time.RealTimeSinceStartup < m_nextCheck)
        {
            return;
        }

        m_nextCheck = m_world.Time.RealTimeSinceStartup + CheckSeconds;
        DeliverDue(atStart: false);
    }

    /// <summary>
    /// Delivers each pending entry due by now, then saves once if anything changed. The index stays
    /// at zero: each pass either removes the head or stops.
    /// </summary>
    private void DeliverDue(bool atStart)
    {
        var now = Clock.UtcNow;
        var changed = false;
        for (var i = 0; i < m_pending.Count;)
        {
            var notification = m_pending[i];
            var fireUtc = notification.Request.FireTime.ToUniversalTime();
            if (fireUtc > now)
            {
                break;
            }

            m_pending.RemoveAt(i);
            changed = true;
            m_delivered.Add(notification);
            var when = notification.Request.FireTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            Log.Info(atStart
                ? $"Notification {notification.Id} \"{notification.Request.Title}\" (\"{notification.Request.Text}\") came due at {when} while the game was not running"
                : $"Notification {notification.Id} \"{notification.Request.Title}\" (\"{notification.Request.Text}\") delivered (due {when})");
            Record("Delivered", ("id", notification.Id), ("title", notification.Request.Title), ("fireTime", notification.Request.FireTime), ("atStart", atStart));
            if (notification.Request.RepeatInterval is { } interval)
            {
                // Counts the intervals to skip so that missed repeats give one delivery, not one
                // each. Due 10:00, hourly, now 12:30: 2 whole intervals plus 1 makes 3, so the
                // next is 13:00. At exactly 12:00 it is also 13:00.
                var periods = (now - fireUtc).Ticks / interval.Ticks + 1;
                // The minimum caps the count at the whole intervals left before DateTime.MaxValue,
                // which keeps the multiplication and AddTicks from overflowing.
                var next = notification.Request.FireTime.AddTicks(Math.Min(periods, (DateTime.MaxValue - notification.Request.FireTime).Ticks / interval.Ticks) * interval.Ticks);
                // Only a time after now goes back into the list, so this loop cannot meet the same
                // notification again and always ends.
                if (next.ToUniversalTime() > now)
                {
                    Insert(notification with { Request = notification.Request with { FireTime = next } });
                }
            }
        }

        if (changed)
        {
            Persist();
        }
    }

    /// <summary>
    /// Walks back from the end past later entries, so notifications with equal times keep the order
    /// in which they were added. Comparing in UTC lets local and UTC times mix; a time of
    /// unspecified kind counts as local.
    /// </summary>
    private void Insert(ScheduledNotification notification)
    {
        var fire = notification.Request.FireTime.ToUniversalTime();
        var index = m_pending.Count;
        while (index > 0 && m_pending[index - 1].Request.FireTime.ToUniversalTime() > fire)
        {
            index--;
        }

        m_pending.Insert(index, notification);
    }

    private void Record(string name, params (string Name, object? Value)[] args) =>
        m_world.GetSystem<ServiceLog>().Record("notifications", name, args);

    /// <summary>
    /// A failed save is logged unless StorageStatus has already reported this path. Memory is not
    /// rolled back, and the next change writes the full state again.
    /// </summary>
    private void Persist()
    {
        if (!SafeFile.TryWrite(Path, Serialize(), out var error, IsReadable) && !StorageStatus.Reported(Path))
        {
            Log.Error($"Scheduled notifications not saved: {error}");
        }
    }

    /// <summary>
    /// Has no false result: a payload that cannot be read back shows as an exception from Parse.
    /// </summary>
    private static bool IsReadable(byte[] payload)
    {
        Parse(payload);
        return true;
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer; ToArray before that could
        // return truncated JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("nextId", m_nextId);
            w.WriteStartArray("channels");
            foreach (var channel in m_channels)
            {
                w.WriteStartObject();
                w.WriteString("id", channel.Id);
                w.WriteString("name", channel.Name);
                w.WriteString("description", channel.Description);
                // Stored by member name, so renaming an importance makes existing files fail in
                // ParseRoot.
                w.WriteString("importance", channel.Importance.ToString());
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("pending");
            foreach (var (id, request) in m_pending)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                w.WriteString("channel", request.ChannelId);
                w.WriteString("title", request.Title);
                w.WriteString("text", request.Text);
                w.WriteString("smallIcon", request.SmallIcon);
                w.WriteString("largeIcon", request.LargeIcon);
                // The "o" format of a UTC time ends in Z, which ParseRoot needs to recognise it as
                // UTC.
                w.WriteString("fireTimeUtc", request.FireTime.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
                if (request.RepeatInterval is { } interval)
                {
                    w.WriteNumber("repeatSeconds", interval.TotalSeconds);
                }
                else
                {
                    w.WriteNull("repeatSeconds");
                }

                w.WriteBoolean("autoCancel", request.AutoCancel);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static (int NextId, List<NotificationChannel> Channels, List<ScheduledNotification> Pending) Parse(byte[] payload) =>
        StoredJson.Read(payload, 8, ParseRoot);

    /// <summary>
    /// All or nothing: one bad channel or notification throws and rejects the whole payload.
    /// </summary>
    private static (int NextId, List<NotificationChannel> Channels, List<ScheduledNotification> Pending) ParseRoot(JsonElement root)
    {
        StoredJson.CheckFormat(root, FormatName, FormatVersion);
        var nextId = Int(root, "nextId");
        var channels = new List<NotificationChannel>();
        foreach (var c in Array(root, "channels"))
        {
            // TryParse also accepts numeric text, so IsDefined is needed to refuse numbers that
            // match no member.
            var importance = Enum.TryParse<NotificationImportance>(String(c, "importance"), ignoreCase: false, out var i) && Enum.IsDefined(i)
                ? i
                : throw new FormatException("a channel has an unknown importance");
            channels.Add(new NotificationChannel(String(c, "id"), String(c, "name"), String(c, "description"), importance));
        }

        var pending = new List<ScheduledNotification>();
        foreach (var n in Array(root, "pending"))
        {
            var id = Int(n, "id");
            // Ids are handed out from 1 and the counter stays ahead of them: with nextId 3, only 1
            // and 2 are valid. A higher id could later be given out twice.
            if (id >= nextId || id < 1)
            {
                throw new FormatException($"the notification id {id} is out of range");
            }

            // RoundtripKind keeps the kind found in the text. A time without Z parses as
            // unspecified and one with an offset as local; both are refused.
            if (!DateTime.TryParse(String(n, "fireTimeUtc"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fire) || fire.Kind != DateTimeKind.Utc)
            {
                throw new FormatException($"notification {id} has a bad fire time");
            }

            TimeSpan? repeat = null;
            // A missing or null value means one-off. The direct TryGetProperty relies on Int
            // having already shown that the entry is an object.
            if (n.TryGetProperty("repeatSeconds", out var r) && r.ValueKind != JsonValueKind.Null)
            {
                // The upper limit, half of TimeSpan.MaxValue, keeps FromSeconds from overflowing.
                if (!r.TryGetDouble(out var seconds) || !(seconds >= 1) || seconds > TimeSpan.MaxValue.TotalSeconds / 2)
                {
                    throw new FormatException($"notification {id} has a bad repeat interval");
                }

                repeat = TimeSpan.FromSeconds(seconds);
            }

            if (!n.TryGetProperty("autoCancel", out var autoCancel) || (autoCancel.ValueKind != JsonValueKind.True && autoCancel.ValueKind != JsonValueKind.False))
            {
                throw new FormatException($"notification {id} has no autoCancel flag");
            }

            pending.Add(new ScheduledNotification(id, new NotificationRequest
            {
                ChannelId = String(n, "channel"),
                Title = String(n, "title"),
                Text = String(n, "text"),
                SmallIcon = String(n, "smallIcon"),
                LargeIcon = String(n, "largeIcon"),
                FireTime = fire.ToLocalTime(),
                RepeatInterval = repeat,
                AutoCancel = autoCancel.GetBoolean(),
            }));
        }

        return (nextId, channels, pending);
    }

    private static string String(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"\"{name}\" is missing or not a string");

    private static int Int(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)
            ? i
            : throw new FormatException($"\"{name}\" is missing or not an integer");

    /// <summary>
    /// Skips the object check that String and Int make. Its calls pass the root, which Int has
    /// checked by then; on another kind of element TryGetProperty would throw
    /// InvalidOperationException, not FormatException.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : throw new FormatException($"\"{name}\" is missing or not a list");
}
