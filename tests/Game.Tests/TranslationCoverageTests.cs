/*
 * Scans the raw text of the content folder's JSON files for i18n tags and looks each key up in
 * translations.tsv, gathering the keys without a row or without either text so that one failure
 * names them all.
 */
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>Every translation tag the content shows has its English and French text in the table.</summary>
public sealed partial class TranslationCoverageTests
{
    [Fact]
    public void EveryTaggedText_HasBothLanguages()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var table = new Dictionary<string, string[]>();
        foreach (var line in File.ReadLines(Path.Combine(root, "text", "translations.tsv")).Skip(1))
        {
            if (line.Length > 0 && line[0] != '#')
            {
                var cells = line.Split('\t');
                // If a key appears twice, its last row wins.
                table[cells[0]] = cells;
            }
        }

        var missing = new List<string>();
        var tags = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            foreach (Match match in TagRegex().Matches(File.ReadAllText(file)))
            {
                tags++;
                var key = match.Groups["key"].Value;
                if (!table.TryGetValue(key, out var cells) || cells.Length < 3 || cells[1].Length == 0 || cells[2].Length == 0)
                {
                    missing.Add($"{Path.GetRelativePath(root, file)}: {key}");
                }
            }
        }

        // Without this floor, a pattern that stopped matching would leave nothing missing and the
        // test would pass.
        Assert.True(tags > 10, $"only {tags} tags found");
        Assert.Empty(missing);
    }

    /// <summary>
    /// The pattern runs on undecoded JSON, so each quote is expected with a backslash before it.
    /// </summary>
    [GeneratedRegex("""<i18n=\\"(?<key>[^\\"]+)\\">""")]
    private static partial Regex TagRegex();
}
