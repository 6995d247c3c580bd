using Engine;

namespace QuenLib;

/// <summary>Reads one language column of a translation table (format in <see cref="I18n"/>).</summary>
internal static class TranslationTable
{
    /// <summary>
    /// Fills <paramref name="fields"/> with the texts of <paramref name="lang"/> (lower-case) and
    /// <paramref name="languages"/> with the lower-cased header cells. Empty lines are skipped; a line without
    /// a cell for the column keeps the first language's text, with a warning naming <paramref name="source"/>.
    /// Returns the column read.
    /// </summary>
    public static int Read(string text, string lang, string source, Dictionary<string, string> fields, List<string> languages)
    {
        var lines = text.Split('\n');
        var header = lines[0].TrimEnd('\r').Split('\t');
        var match = -1;
        for (var c = 0; c < header.Length; c++)
        {
            var cell = header[c].ToLowerInvariant();
            languages.Add(cell);
            if (cell == lang)
            {
                match = c;
            }
        }

        var column = match >= 2 ? match : 1;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.StartsWith('#') || string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            var cells = line.Split('\t');
            var key = cells[0];
            string cellText;
            if (cells.Length > column)
            {
                cellText = cells[column];
            }
            else if (cells.Length > 1)
            {
                Log.Warning($"{source}: line {i + 1}: '{key}' has no text in column {column + 1} ({Heading(header, column)}); the {Heading(header, 1)} text is used");
                cellText = cells[1];
            }
            else
            {
                Log.Warning($"{source}: line {i + 1}: '{key}' has no text; the line is skipped");
                continue;
            }

            fields[key] = cellText.Replace("\\n", "\n", StringComparison.Ordinal);
        }

        return column;
    }

    private static string Heading(string[] header, int column) => column < header.Length ? header[column] : "missing heading";
}
