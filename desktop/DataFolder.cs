namespace Rampart.Desktop;

/// <summary>The start-up check of the data folder (saves, preferences, logs, screenshots).</summary>
public static class DataFolder
{
    /// <summary>
    /// Creates the folder when it is missing and checks that a file can be written in it. Null when it can be
    /// used; otherwise one sentence naming the folder and why it cannot be used.
    /// </summary>
    public static string? Problem(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (File.Exists(full))
        {
            return $"the data folder '{full}' cannot be used: it is a file, not a folder";
        }

        for (var parent = Path.GetDirectoryName(full); parent != null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
            {
                return $"the data folder '{full}' cannot be used: '{parent}' is a file, not a folder";
            }
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data folder '{full}' cannot be created: {e.Message}";
        }

        var probe = Path.Combine(full, ".rampart-write-check-" + Environment.ProcessId);
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{full}' cannot be written: {e.Message}";
        }
    }
}
