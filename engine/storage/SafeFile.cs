using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Engine;

/// <summary>
/// Durable, checked files. A file is one header line <c>#rampart-file 1 &lt;length&gt; &lt;xxhash64&gt;</c>
/// followed by the payload bytes. Writing goes to a temp file in the same folder, is flushed to disk and
/// then moved over the target in one atomic rename; the previous good file is kept as <c>.bak</c>, and a
/// previous file that cannot be read is copied aside (<c>.corrupt-N</c>) instead of being overwritten.
/// Reading checks the magic, the format version, the length and the checksum, and falls back to the
/// backup. Main thread only (no locking between writers of one path).
/// </summary>
public static class SafeFile
{
    public const string Magic = "#rampart-file";

    /// <summary>Container format version written by this build; newer files are refused.</summary>
    public const int FormatVersion = 1;

    public const string BackupSuffix = ".bak";

    public const string TempSuffix = ".rampart-tmp";

    public const string CorruptSuffix = ".corrupt-";

    private const int MaxHeaderLength = 96;

    /// <summary>Test hook: a stage name ("temp") at which the next write of this thread dies half-way.</summary>
    [ThreadStatic]
    internal static string? t_crashAt;

    /// <summary>
    /// Writes <paramref name="payload"/> to <paramref name="path"/> atomically and durably.
    /// <paramref name="isGood"/> judges the current file's payload: a good one becomes the .bak, a bad one
    /// (or one that fails the checks) is kept aside and the .bak is left alone. Throws on I/O failure,
    /// leaving the previous file in place.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> payload, Func<byte[], bool>? isGood = null)
    {
        var full = Path.GetFullPath(path);
        try
        {
            WriteChecked(full, payload, isGood);
        }
        catch (Exception e) when (e is (IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException) and not SimulatedCrashException)
        {
            StorageStatus.WriteFailed(full, e);
            throw;
        }

        StorageStatus.WriteSucceeded(full);
    }

    private static void WriteChecked(string full, ReadOnlySpan<byte> payload, Func<byte[], bool>? isGood)
    {
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var framed = Frame(payload);
        if (File.Exists(full))
        {
            var current = File.ReadAllBytes(full);
            if (TryUnframe(current, out var currentPayload, out _) && (isGood == null || SafeJudge(isGood, currentPayload)))
            {
                WriteRaw(full + BackupSuffix, current);
            }
            else
            {
                KeepAside(full, current);
            }
        }

        WriteRaw(full, framed);
    }

    /// <summary>As <see cref="Write"/>, reporting a failure as a message instead of an exception.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> payload, [NotNullWhen(false)] out string? error, Func<byte[], bool>? isGood = null)
    {
        try
        {
            Write(path, payload, isGood);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = $"Could not write '{path}': {e.Message}";
            return false;
        }
    }

    /// <summary>Reads and checks a file, falling back to its .bak; never throws for bad content or I/O errors.</summary>
    public static bool TryRead(string path, [NotNullWhen(true)] out byte[]? payload, out string? error)
    {
        var result = Read(path, static bytes => bytes);
        payload = result.Value;
        error = result.Error;
        return result.Succeeded && payload != null;
    }

    /// <summary>
    /// Reads and checks a file and parses its payload (a parser throws on bad content). When the file is
    /// missing or fails, the .bak is tried; using the backup logs a warning. Nothing is written or moved.
    /// </summary>
    public static SafeFileResult<T> Read<T>(string path, Func<byte[], T> parse)
    {
        var full = Path.GetFullPath(path);
        var mainExists = File.Exists(full);
        string? error = null;
        if (mainExists)
        {
            if (TryLoad(full, parse, out var value, out error))
            {
                return new SafeFileResult<T>(SafeFileStatus.Loaded, value, null, null, full);
            }
        }

        var backup = full + BackupSuffix;
        if (!File.Exists(backup))
        {
            return mainExists
                ? new SafeFileResult<T>(SafeFileStatus.Failed, default, error, null, full)
                : new SafeFileResult<T>(SafeFileStatus.Missing, default, null, null, full);
        }

        error ??= $"'{full}' is missing";
        if (TryLoad(backup, parse, out var fromBackup, out var backupError))
        {
            Log.Warning($"{error}; using the last good copy '{backup}'");
            return new SafeFileResult<T>(SafeFileStatus.LoadedBackup, fromBackup, error, null, full);
        }

        return new SafeFileResult<T>(SafeFileStatus.Failed, default, error, backupError, full);
    }

    /// <summary>
    /// Copies a file aside as <c>path.corrupt-N</c> (the first free N) so it can be replaced without losing
    /// it. An identical copy already aside is reused. Returns the copy's path, or null when there is no file.
    /// </summary>
    public static string? KeepAside(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            return null;
        }

        return KeepAside(full, File.ReadAllBytes(full));
    }

    /// <summary>Keeps <paramref name="bytes"/> aside beside <paramref name="path"/> (see <see cref="KeepAside(string)"/>).</summary>
    public static string KeepAside(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        for (var n = 1; ; n++)
        {
            var aside = full + CorruptSuffix + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(aside))
            {
                WriteRaw(aside, bytes);
                return aside;
            }

            if (SameContent(aside, bytes))
            {
                return aside;
            }
        }
    }

    /// <summary>Deletes temp files left by interrupted writes in <paramref name="folder"/> and below; returns how many.</summary>
    public static int SweepTemp(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var count = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix, SearchOption.AllDirectories))
            {
                try
                {
                    File.Delete(file);
                    count++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not remove the stale temp file '{file}': {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not sweep temp files in '{folder}': {e.Message}");
        }

        return count;
    }

    /// <summary>The header line and payload as written to disk.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        var hash = XxHash64.HashToUInt64(payload);
        var header = string.Create(CultureInfo.InvariantCulture, $"{Magic} {FormatVersion} {payload.Length} {hash:x16}\n");
        var bytes = new byte[Encoding.ASCII.GetByteCount(header) + payload.Length];
        var written = Encoding.ASCII.GetBytes(header, bytes);
        payload.CopyTo(bytes.AsSpan(written));
        return bytes;
    }

    /// <summary>Checks framed bytes; on failure <paramref name="problem"/> says what is wrong (without the file name).</summary>
    public static bool TryUnframe(byte[] bytes, [NotNullWhen(true)] out byte[]? payload, [NotNullWhen(false)] out string? problem)
    {
        payload = null;
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }

        var span = bytes.AsSpan();
        var end = span[..Math.Min(span.Length, MaxHeaderLength)].IndexOf((byte)'\n');

        if (end < 0 || !span.StartsWith(Encoding.ASCII.GetBytes(Magic + " ")))
        {
            problem = "it is not a Rampart data file (bad header)";
            return false;
        }

        var parts = Encoding.ASCII.GetString(span[..end]).Split(' ');
        if (parts.Length != 4
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var length)
            || parts[3].Length != 16
            || !ulong.TryParse(parts[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
        {
            problem = "its header is damaged";
            return false;
        }

        if (version > FormatVersion)
        {
            problem = $"it was written by a newer version of the game (format {version}, this build reads up to {FormatVersion})";
            return false;
        }

        if (version < 1)
        {
            problem = $"its format version {version} is invalid";
            return false;
        }

        var body = span[(end + 1)..];
        if (body.Length < length)
        {
            problem = $"it is truncated ({body.Length} of {length} bytes)";
            return false;
        }

        if (body.Length > length)
        {
            problem = $"it has {body.Length - length} unexpected bytes after its content";
            return false;
        }

        if (XxHash64.HashToUInt64(body) != hash)
        {
            problem = "its checksum does not match (the file is damaged)";
            return false;
        }

        payload = body.ToArray();
        problem = null;
        return true;
    }

    /// <summary>Writes bytes through a flushed temp file and an atomic rename (no header, no backup).</summary>
    internal static void WriteRaw(string target, byte[] bytes)
    {
        var temp = target + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
            {
                if (t_crashAt == "temp")
                {
                    t_crashAt = null;
                    stream.Write(bytes, 0, bytes.Length / 2);
                    stream.Flush(true);
                    throw new SimulatedCrashException();
                }

                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is not SimulatedCrashException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static bool TryLoad<T>(string file, Func<byte[], T> parse, out T? value, [NotNullWhen(false)] out string? error)
    {
        value = default;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{file}' could not be read: {e.Message}";
            return false;
        }

        if (!TryUnframe(bytes, out var payload, out var problem))
        {
            error = $"'{file}' cannot be used: {problem}";
            return false;
        }

        try
        {
            value = parse(payload);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException and not SimulatedCrashException)
        {
            error = $"'{file}' has bad content: {e.Message}";
            return false;
        }
    }

    private static bool SafeJudge(Func<byte[], bool> isGood, byte[] payload)
    {
        try
        {
            return isGood(payload);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static bool SameContent(string file, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Swept at the next start.
        }
    }

    /// <summary>Thrown by the crash test hook; skips the clean-up a real crash would not do either.</summary>
    internal sealed class SimulatedCrashException : IOException
    {
        public SimulatedCrashException()
            : base("simulated crash during write")
        {
        }
    }
}
