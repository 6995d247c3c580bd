/*
 * Measures how many single-character edits separate two names, ignoring case, and turns the
 * nearest known name into a hint. Between fills a dynamic-programming table of which just three
 * rows are kept; Suggest runs it over the candidates, and ContentTypes also calls it directly to
 * spot misspelt engine types.
 */
namespace Engine;

/// <summary>Edit distance between names (swapped neighbours count once), for "did you mean" hints in content errors.</summary>
internal static class NameDistance
{
    public static int Between(string a, string b)
    {
        // The distance is at least the difference in length, so such pairs are given up without
        // filling the table.
        if (Math.Abs(a.Length - b.Length) > 3)
        {
            return int.MaxValue;
        }

        var rows = new int[3][];
        for (var r = 0; r < 3; r++)
        {
            rows[r] = new int[b.Length + 1];
        }

        for (var j = 0; j <= b.Length; j++)
        {
            rows[0][j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            var current = rows[i % 3];
            var previous = rows[(i - 1) % 3];
            // (i + 1) % 3 is the same row as (i - 2) % 3, the one a swap has to look back to.
            var beforePrevious = rows[(i + 1) % 3];
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = Same(a[i - 1], b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
                // For "Sprite" and "Spirte", i = j = 4 finds the swapped pair and costs 1, where
                // two substitutions would cost 2.
                if (i > 1 && j > 1 && Same(a[i - 1], b[j - 2]) && Same(a[i - 2], b[j - 1]))
                {
                    current[j] = Math.Min(current[j], beforePrevious[j - 2] + 1);
                }
            }
        }

        return rows[a.Length % 3][b.Length];
    }

    /// <summary>" (did you mean X?)" for the closest of <paramref name="known"/>, or empty when none is close.</summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in known)
        {
            var distance = Between(candidate, name);
            // Strictly less, so the first of equally close candidates is kept.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        // One edit is allowed for names up to 7 characters, two from 8, three from 12.
        return best != null && bestDistance <= Math.Max(1, name.Length / 4) ? $" (did you mean '{best}'?)" : string.Empty;
    }

    private static bool Same(char x, char y) => char.ToLowerInvariant(x) == char.ToLowerInvariant(y);
}
