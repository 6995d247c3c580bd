using System.Text.Json;

namespace Engine;

/// <summary>Shared checks of the engine's own JSON files (preferences, saves, notifications).</summary>
internal static class StoredJson
{
    /// <summary>
    /// Parses <paramref name="payload"/> and reads it with <paramref name="read"/>. Text that is not UTF-8, or an
    /// escape spelling half of a surrogate pair, surfaces only when a string is read; it is reported as a
    /// <see cref="FormatException"/> like every other damage. Syntax errors stay <see cref="JsonException"/>.
    /// </summary>
    public static T Read<T>(byte[] payload, int maxDepth, Func<JsonElement, T> read)
    {
        if (!System.Text.Unicode.Utf8.IsValid(payload))
        {
            throw new FormatException("it is not valid UTF-8 text");
        }

        using var document = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = maxDepth });
        try
        {
            return read(document.RootElement);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException("a text holds an invalid \\u escape (half of a surrogate pair)", e);
        }
    }

    /// <summary>Checks the <c>"format"</c> and <c>"version"</c> of a file's root object; throws <see cref="FormatException"/> when wrong.</summary>
    public static int CheckFormat(JsonElement root, string format, int maxVersion)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected a JSON object");
        }

        if (!root.TryGetProperty("format", out var name) || name.ValueKind != JsonValueKind.String || name.GetString() != format)
        {
            throw new FormatException($"\"format\" is not \"{format}\"");
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v < 1)
        {
            throw new FormatException("\"version\" is missing or invalid");
        }

        if (v > maxVersion)
        {
            throw new FormatException($"it was written by a newer version (format {format} {v}, this build reads up to {maxVersion})");
        }

        return v;
    }

    /// <summary>
    /// After a load: when the main file was unusable, copies it aside and logs one error naming the file,
    /// where it was kept and what the store does instead. Returns the error, or null when all was well.
    /// </summary>
    public static string? ReportDamage<T>(SafeFileResult<T> result, string subject, string emptyOutcome)
    {
        if (result.Error == null || (result.Status != SafeFileStatus.Failed && !result.MainDamaged))
        {
            return null;
        }

        var aside = SafeFile.KeepAside(result.Path);
        var kept = aside != null ? $"; it was kept as '{aside}'" : string.Empty;
        if (result.BackupError != null && SafeFile.KeepAside(result.Path + SafeFile.BackupSuffix) is { } backupAside)
        {
            kept += $"; its damaged backup was kept as '{backupAside}'";
        }

        var outcome = result.Status == SafeFileStatus.LoadedBackup ? "the last good copy was loaded" : emptyOutcome;
        var backupProblem = result.BackupError != null ? $"; the backup cannot be used either: {result.BackupError}" : string.Empty;
        Log.Error($"{subject}: {result.Error}{backupProblem}{kept}; {outcome}");
        return result.Error;
    }
}
