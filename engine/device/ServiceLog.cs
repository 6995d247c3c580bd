/*
 * Keeps the history of recorded calls twice, with separate lifetimes. Record builds a ServiceCall,
 * adds it to m_calls and, while file writing is on and has not failed, turns it at once into a
 * JSON line in m_pending. Flush moves that buffer to the file, driven by the end of each frame and
 * by disposal. Of, Count and Calls read only the memory list, so they work without the file.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Device;

/// <summary>
/// Records every call made to the device and SDK stand-ins of a world: in memory (the latest
/// <see cref="MaxEntries"/>) and as JSON lines appended to <see cref="FileName"/> in the data folder, one
/// object per call: <c>{"utc":"...","frame":12,"time":0.2,"service":"haptics","call":"Play","args":{"kind":"Selection"}}</c>.
/// Lines are buffered and appended at the end of each frame and when the world is disposed; a file grown
/// past <see cref="MaxFileBytes"/> is moved to <see cref="OldFileName"/> at the first write of a run.
/// </summary>
public sealed class ServiceLog : WorldSystem
{
    public const string FileName = "services.log.jsonl";

    public const int MaxEntries = 10_000;

    /// <summary>A log file larger than this at the first write of a run is moved to <see cref="OldFileName"/>.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public const string OldFileName = "services.log.old.jsonl";

    private readonly List<ServiceCall> m_calls = new();
    private readonly StringBuilder m_pending = new();
    /// <summary>
    /// Set by the first failed write and never reset, so file output stays off for this log while
    /// calls are still kept in memory.
    /// </summary>
    private bool m_fileFailed;
    private bool m_rotated;

    /// <summary>The current world's log.</summary>
    public static ServiceLog Current => World.Require().GetSystem<ServiceLog>();

    /// <summary>Whether lines are appended to the file (on by default).</summary>
    public bool WriteToFile { get; set; } = true;

    public string FilePath => Path.Combine(World.App.PersistentDataPath, FileName);

    /// <summary>
    /// A live view, not a copy: it changes with Record and Clear, so a loop over it must not record
    /// calls; Of returns a separate list.
    /// </summary>
    public IReadOnlyList<ServiceCall> Calls => m_calls;

    public override int Order => 1000;

    /// <summary>Calls of one service (and optionally one name), oldest first.</summary>
    public List<ServiceCall> Of(string service, string? name = null)
    {
        var list = new List<ServiceCall>();
        foreach (var call in m_calls)
        {
            if (call.Service == service && (name == null || call.Name == name))
            {
                list.Add(call);
            }
        }

        return list;
    }

    public int Count(string service, string name)
    {
        var count = 0;
        foreach (var call in m_calls)
        {
            if (call.Service == service && call.Name == name)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Empties only the memory list; lines already buffered still reach the file at the next Flush.
    /// </summary>
    public void Clear() => m_calls.Clear();

    public ServiceCall Record(string service, string name, params (string Name, object? Value)[] args)
    {
        var pairs = new KeyValuePair<string, object?>[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            pairs[i] = new KeyValuePair<string, object?>(args[i].Name, args[i].Value);
        }

        var call = new ServiceCall(service, name, pairs, World.Time.FrameCount, World.Time.RealTimeSinceStartup);
        // Dropping a tenth at once spares shifting the list on every call: at 10,000 entries the
        // oldest 1,000 go, and the new call makes 9,001.
        if (m_calls.Count >= MaxEntries)
        {
            m_calls.RemoveRange(0, MaxEntries / 10);
        }

        m_calls.Add(call);
        // Serialized now, not in Flush, so the line keeps the argument values and UTC time of the
        // call even if an argument object changes later.
        if (WriteToFile && !m_fileFailed)
        {
            m_pending.Append(ToJsonLine(call)).Append('\n');
        }

        return call;
    }

    /// <summary>Appends the buffered lines to the file now.</summary>
    public void Flush()
    {
        if (m_pending.Length == 0)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(World.App.PersistentDataPath);
            // Checked once per log, before the first append, so the file may grow past the limit
            // during a run. Length throws for a missing file, hence Exists first; a file of
            // exactly 4,194,304 bytes is not moved, and an older moved file is overwritten.
            if (!m_rotated)
            {
                m_rotated = true;
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length > MaxFileBytes)
                {
                    File.Move(FilePath, Path.Combine(World.App.PersistentDataPath, OldFileName), overwrite: true);
                }
            }

            File.AppendAllText(FilePath, m_pending.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_fileFailed = true;
            Log.Warning($"Service calls are no longer written to '{FilePath}': {e.Message}");
        }

        // Cleared after success so no line is written twice, and after a handled failure because
        // the buffered lines will not be retried.
        m_pending.Clear();
    }

    protected internal override void OnEndOfFrame() => Flush();

    protected internal override void OnDispose() => Flush();

    private string ToJsonLine(ServiceCall call)
    {
        using var stream = new MemoryStream();
        // This inner using must end before the stream is read: disposing the writer flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("utc", Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteNumber("frame", call.Frame);
            writer.WriteNumber("time", Math.Round(call.RealTime, 4));
            writer.WriteString("service", call.Service);
            writer.WriteString("call", call.Name);
            writer.WriteStartObject("args");
            foreach (var arg in call.Args)
            {
                writer.WritePropertyName(arg.Key);
                WriteValue(writer, arg.Value, 0);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Picks the JSON form by runtime type, and the order of cases matters: strings and
    /// dictionaries are also IEnumerable, so they must be matched before the list case. The depth
    /// counts enclosing containers, 0 for a direct argument.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            // A decimal holds the full range of these types exactly, so one call covers long and
            // ulong alike.
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                writer.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                break;
            case float or double:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // JSON has no number for NaN or infinity and the writer throws on them, so they
                // become strings such as "NaN".
                if (double.IsFinite(d))
                {
                    writer.WriteNumberValue(d);
                }
                else
                {
                    writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case DateTime date:
                writer.WriteStringValue(date.ToString("o", CultureInfo.InvariantCulture));
                break;
            case TimeSpan span:
                writer.WriteNumberValue(span.TotalSeconds);
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            // Containers open at depths 0 to 3; one at depth 4 falls to the default case and
            // becomes plain text, which also ends the recursion for a collection that contains
            // itself.
            case IDictionary dictionary when depth < 4:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    WriteValue(writer, entry.Value, depth + 1);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable list when depth < 4:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item, depth + 1);
                }

                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
