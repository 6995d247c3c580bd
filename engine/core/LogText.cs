using System.Text;

namespace Engine;

/// <summary>Log lines made safe for a terminal or a text file.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> with control characters written as escapes (<c>\x1B</c>), so text read from files
    /// (a damaged translation table, a save) cannot drive the terminal: no escape sequences, no carriage returns
    /// overwriting a line, no bells. Line feeds and tabs stay; the text is returned as is when it has nothing to escape.
    /// </summary>
    public static string EscapeControls(string text)
    {
        var first = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i]))
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (NeedsEscape(c))
            {
                builder.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    // C0 controls but line feed and tab, DEL and the C1 controls (which some terminals read as escape sequences).
    private static bool NeedsEscape(char c) => c < ' ' ? c != '\n' && c != '\t' : c is >= '\x7F' and <= '\x9F';
}
