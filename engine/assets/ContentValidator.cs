namespace Engine;

/// <summary>
/// Loads every file of a content folder the way the game would: build.json and its scenes, every scene,
/// template, settings asset and sprite, and the syntax of any other JSON file. Without the game's assemblies
/// (engine tests), type names no loaded assembly defines are skipped and listed instead of failing.
/// </summary>
public static class ContentValidator
{
    public static ContentReport Validate(string contentRoot)
    {
        var report = new ContentReport();
        var database = new ContentDatabase(contentRoot) { TolerateMissingTypes = !ContentTypes.GameAssembliesPresent };
        using var capture = new LogCapture();
        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(contentRoot, full).Replace('\\', '/'));
        }

        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                if (!CheckFile(database, contentRoot, file, report))
                {
                    continue;
                }
            }
            catch (ContentException e) when (e.MissingType != null && database.TolerateMissingTypes)
            {
                report.Skipped.Add(e.Message);
            }
            catch (ContentException e)
            {
                report.Errors.Add(e.Message);
            }

            report.FilesChecked++;
        }

        report.Skipped.AddRange(database.SkippedTypes);
        foreach (var entry in capture.Entries)
        {
            if (entry.Level == LogLevel.Error)
            {
                report.Errors.Add("logged while loading: " + entry.Message);
            }
        }

        return report;
    }

    /// <summary>Checks one file; false when it is not a content file the loader reads.</summary>
    private static bool CheckFile(ContentDatabase database, string contentRoot, string file, ContentReport report)
    {
        if (file == "build.json")
        {
            var index = 0;
            foreach (var scene in database.ReadBuildList())
            {
                if (!File.Exists(Path.Combine(contentRoot, scene + ".scene.json")))
                {
                    report.Errors.Add($"{file}: $.scenes[{index}]: no scene file {scene}.scene.json");
                }

                index++;
            }

            return true;
        }

        if (file.EndsWith(".scene.json", StringComparison.Ordinal))
        {
            database.BuildScene(file[..^".scene.json".Length]);
            return true;
        }

        if (ContentDatabase.KindOf(file, out var kind, out var path))
        {
            if (kind != AssetKind.Text)
            {
                database.LoadFile(file, kind, path);
            }

            return true;
        }

        if (file.EndsWith(".json", StringComparison.Ordinal))
        {
            ContentReader.Parse(file, File.ReadAllText(Path.Combine(contentRoot, file))).Dispose();
            return true;
        }

        return false;
    }
}
