/*
 * Turns a string with tags into positioned glyphs in three steps that share a TextLayout. Parse
 * fills Chars with one styled entry per code point, BreakLines cuts them into Lines and sets the
 * total size, and Place adds the Glyphs. The steps must run in that order, but BreakLines can be
 * repeated at other sizes on the same Chars, which is how best fit searches. The preferred-size
 * methods stop after BreakLines, and StripTags needs just Parse.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Lays out text in a rectangle (y up): rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; or a
/// colour name, each with its closing tag; unknown or broken tags show as typed), word wrapping (words longer
/// than a line break between characters), line spacing, alignment and best fit (the largest whole size between
/// the minimum and maximum that fits; size tags scale with it). Allocates nothing once its buffers have grown.
/// </summary>
public static class TextGenerator
{
    /// <summary>
    /// Shared by PreferredWidth and PreferredHeight, which overwrite it on each call and return
    /// plain numbers; two such calls must not overlap.
    /// </summary>
    private static readonly TextLayout s_scratch = new();

    /// <summary>Lays out <paramref name="text"/> inside <paramref name="rect"/> into <paramref name="result"/>.</summary>
    public static void Layout(string? text, in TextSettings settings, Rect rect, TextLayout result)
    {
        // Place appends to Glyphs, so glyphs of the previous layout would remain without this.
        result.Glyphs.Clear();
        result.Lines.Clear();
        Parse(text ?? string.Empty, settings, result);
        var size = settings.FontSize;
        if (settings.BestFit)
        {
            size = FindBestFit(settings, rect, result);
        }

        // Needed after best fit too: the search leaves the lines of the last size it tried, which
        // may be one that did not fit.
        BreakLines(settings, size, settings.Wrap ? rect.width : float.PositiveInfinity, result);
        Place(settings, size, rect, result);
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public static float PreferredWidth(string? text, in TextSettings settings)
    {
        var layout = s_scratch;
        layout.Lines.Clear();
        Parse(text ?? string.Empty, settings, layout);
        // With infinite width, only newline characters end a line.
        BreakLines(settings, settings.FontSize, float.PositiveInfinity, layout);
        return layout.Width;
    }

    /// <summary>Height of the text wrapped at <paramref name="width"/> (unwrapped when the settings do not wrap).</summary>
    public static float PreferredHeight(string? text, in TextSettings settings, float width)
    {
        var layout = s_scratch;
        layout.Lines.Clear();
        Parse(text ?? string.Empty, settings, layout);
        BreakLines(settings, settings.FontSize, settings.Wrap ? width : float.PositiveInfinity, layout);
        return layout.Height;
    }

    /// <summary>The text without its rich-text tags.</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
        {
            return text ?? string.Empty;
        }

        // A null font is enough here because Parse reads just the colour, style and rich-text
        // flag.
        var layout = new TextLayout();
        Parse(text, new TextSettings(null, 10f), layout);
        var builder = new StringBuilder(layout.Chars.Count);
        foreach (var c in layout.Chars)
        {
            builder.Append(char.ConvertFromUtf32(c.Char));
        }

        return builder.ToString();
    }

    private static float FindBestFit(in TextSettings settings, Rect rect, TextLayout layout)
    {
        // Keeps the range at 1 or more and never empty. If no size fits, the minimum is returned
        // and the text overflows.
        var lo = Math.Max(1, settings.MinSize);
        var hi = Math.Max(lo, settings.MaxSize);
        var best = lo;
        while (lo <= hi)
        {
            // Binary search, relying on larger sizes not fitting once a smaller one fails. From 10
            // to 40 it tries 25; if that fits, it goes on with 26 to 40 and tries 33.
            var mid = (lo + hi) / 2;
            BreakLines(settings, mid, settings.Wrap ? rect.width : float.PositiveInfinity, layout);
            if (layout.Width <= rect.width + 0.01f && layout.Height <= rect.height + 0.01f)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    /// <summary>
    /// Bold and italic are counters, so nested tags need as many closing tags, and tags can't
    /// switch off the base style. Size and colour are stacks, where the innermost open tag wins.
    /// </summary>
    private static void Parse(string text, in TextSettings settings, TextLayout layout)
    {
        var chars = layout.Chars;
        chars.Clear();
        // Clears what unclosed tags of the previous text left on the stacks.
        layout.SizeStack.Clear();
        layout.ColorStack.Clear();
        var baseColor = (Color32)settings.Color;
        var baseBold = settings.Style is FontStyle.Bold or FontStyle.BoldItalic;
        var baseItalic = settings.Style is FontStyle.Italic or FontStyle.BoldItalic;
        var bold = 0;
        var italic = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '<' && settings.RichText && TryTag(text, i, layout, ref bold, ref italic, out var end))
            {
                // Jumps to the '>' and the loop steps past it. When TryTag fails, the '<' is added
                // as an ordinary character and reading goes on behind it.
                i = end;
                continue;
            }

            // Dropped so that "\r\n" makes one line break.
            if (ch == '\r')
            {
                continue;
            }

            int code = ch;
            // A surrogate pair becomes one code point, so it counts as one character for measuring
            // and breaking.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                code = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }

            var sizes = layout.SizeStack;
            var colors = layout.ColorStack;
            chars.Add(new TextLayout.RichChar
            {
                Char = code,
                TagSize = sizes.Count > 0 ? sizes[^1] : -1f,
                Bold = baseBold || bold > 0,
                Italic = baseItalic || italic > 0,
                Color = colors.Count > 0 ? colors[^1] : baseColor,
            });
        }
    }

    /// <summary>
    /// Names must match exactly, including case. On success the tag's effect is applied and end is
    /// the index of its '&gt;'; on false no style state has changed. A closing tag without an
    /// opening one still returns true and is hidden.
    /// </summary>
    private static bool TryTag(string text, int start, TextLayout layout, ref int bold, ref int italic, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var tag = text.AsSpan(start + 1, end - start - 1);
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b":
                // Stopping at 0 keeps a stray closing tag from cancelling a later opening one.
                bold = Math.Max(0, bold - 1);
                return true;
            case "i":
                italic++;
                return true;
            case "/i":
                italic = Math.Max(0, italic - 1);
                return true;
            case "/size":
                if (layout.SizeStack.Count > 0)
                {
                    layout.SizeStack.RemoveAt(layout.SizeStack.Count - 1);
                }

                return true;
            case "/color":
                if (layout.ColorStack.Count > 0)
                {
                    layout.ColorStack.RemoveAt(layout.ColorStack.Count - 1);
                }

                return true;
        }

        if (tag.StartsWith("size="))
        {
            var value = Unquote(tag[5..]);
            // Zero, negative or unreadable sizes are refused, so the tag shows as typed. The
            // invariant culture makes "1.5" read the same under any regional settings.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f)
            {
                layout.SizeStack.Add(size);
                return true;
            }

            return false;
        }

        if (tag.StartsWith("color="))
        {
            if (TryColor(Unquote(tag[6..]), out var color))
            {
                layout.ColorStack.Add(color);
                return true;
            }

            return false;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // Strips one pair of matching quotes; a lone or mismatched quote stays and makes the value
        // fail later.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            return value[1..^1];
        }

        return value;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            if (Color.TryParse(value.ToString(), out var parsed))
            {
                color = parsed;
                return true;
            }

            return false;
        }

        // Names are matched in lower case only, so "Red" is refused and its tag shows as typed.
        Color? named = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.647f, 0f),
            "lime" => new Color(0f, 1f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            _ => null,
        };
        if (named == null)
        {
            return false;
        }

        color = named.Value;
        return true;
    }

    /// <summary>
    /// Scales a tag's size along with best fit: tag size 40 with font size 20 and a tried size of
    /// 10 gives 40 * 10 / 20 = 20. With a font size of 0 the tag's size is used as it is.
    /// </summary>
    private static float SizeOf(in TextLayout.RichChar c, float size, float baseSize)
    {
        return c.TagSize > 0f ? c.TagSize * (baseSize > 0f ? size / baseSize : 1f) : size;
    }

    private static float Advance(Font font, in TextLayout.RichChar c, float size)
    {
        font.Metrics.TryGetGlyph(c.Char, c.Bold, out var g);
        return g.Advance * size;
    }

    /// <summary>
    /// Fills lines greedily. A line is a range of indexes into Chars, with End excluded, so nothing
    /// is copied and the method can be rerun at another size.
    /// </summary>
    private static void BreakLines(in TextSettings settings, float size, float maxWidth, TextLayout layout)
    {
        var chars = layout.Chars;
        var lines = layout.Lines;
        lines.Clear();
        var font = settings.Font ?? Font.Default;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            // The newline belongs to neither line. Two in a row give an empty line, and so does
            // one at the end of the text.
            if (c.Char == '\n')
            {
                AddLine(layout, font, lineStart, i, size, settings.FontSize);
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = Advance(font, c, SizeOf(c, size, settings.FontSize));
            // A line takes at least one character even if that is too wide, which guarantees
            // progress. Spaces never trigger a break, as trailing ones don't count towards the
            // width.
            if (x + advance > maxWidth + 0.001f && i > lineStart && c.Char != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Breaks at the last space, which is left out of both lines. Without a space
                    // on the line, the word is cut before the current character.
                    AddLine(layout, font, lineStart, lastSpace, size, settings.FontSize);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(layout, font, lineStart, i, size, settings.FontSize);
                    lineStart = i;
                }

                lastSpace = -1;
                x = 0f;
                // Measures again the characters that moved to the new line. With "aa bbb",
                // advances of 1 and a width of 5, the last b breaks at the space and x restarts at
                // 2.
                for (var j = lineStart; j < i; j++)
                {
                    x += Advance(font, chars[j], SizeOf(chars[j], size, settings.FontSize));
                }
            }

            if (c.Char == ' ')
            {
                lastSpace = i;
            }

            x += advance;
        }

        // Empty text gets no lines and a size of zero.
        if (chars.Count > 0)
        {
            AddLine(layout, font, lineStart, chars.Count, size, settings.FontSize);
        }

        var width = 0f;
        var height = 0f;
        var box = font.Metrics.Ascent + font.Metrics.Descent;
        for (var i = 0; i < lines.Count; i++)
        {
            width = MathF.Max(width, lines[i].Width);
            // Line spacing applies to every line but the last. Three lines of size 20 with a box
            // of 1.2 and spacing 1.5 make 36 + 36 + 24 = 96.
            height += lines[i].MaxSize * box * (i < lines.Count - 1 ? settings.LineSpacing : 1f);
        }

        layout.Width = width;
        layout.Height = height;
        layout.FontSizeUsed = size;
    }

    private static void AddLine(TextLayout layout, Font font, int start, int end, float size, float baseSize)
    {
        var chars = layout.Chars;
        var visibleEnd = end;
        // Trailing spaces are left out of the width, so they don't shift centred or right-aligned
        // lines, but they still count for the line's largest size.
        while (visibleEnd > start && chars[visibleEnd - 1].Char == ' ')
        {
            visibleEnd--;
        }

        var width = 0f;
        var maxSize = 0f;
        for (var i = start; i < end; i++)
        {
            var charSize = SizeOf(chars[i], size, baseSize);
            maxSize = MathF.Max(maxSize, charSize);
            if (i < visibleEnd)
            {
                width += Advance(font, chars[i], charSize);
            }
        }

        // An empty line has no characters to measure and takes the general size, so blank lines
        // keep their height.
        layout.Lines.Add(new TextLayout.TextLine
        {
            Start = start,
            End = end,
            Width = width,
            MaxSize = maxSize > 0f ? maxSize : size,
        });
    }

    private static void Place(in TextSettings settings, float size, Rect rect, TextLayout layout)
    {
        var font = settings.Font ?? Font.Default;
        var metrics = font.Metrics;
        var box = metrics.Ascent + metrics.Descent;
        // Reads the alignment as a grid of three columns by three rows: value 5 is column 2, row
        // 1, which gives factors 1 and 0.5, right and middle.
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var alignX = column * 0.5f;
        var alignY = row * 0.5f;
        // Text taller than the rectangle makes the difference negative, so middle alignment
        // overflows equally above and below.
        var top = rect.YMax - (rect.height - layout.Height) * alignY;
        var glyphs = layout.Glyphs;
        var chars = layout.Chars;
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            // The largest size in the line sets the baseline, which all its characters share.
            var baseline = top - line.MaxSize * metrics.Ascent;
            var pen = rect.XMin + (rect.width - line.Width) * alignX;
            for (var i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                var charSize = SizeOf(c, size, settings.FontSize);
                metrics.TryGetGlyph(c.Char, c.Bold, out var g);
                if (g.HasInk && c.Char != ' ' && c.Char != '\n' && c.Char != '\t')
                {
                    glyphs.Add(new TextGlyph
                    {
                        Char = c.Char,
                        Min = new Vector2(pen + g.XMin * charSize, baseline + g.YMin * charSize),
                        Max = new Vector2(pen + g.XMax * charSize, baseline + g.YMax * charSize),
                        Size = charSize,
                        Color = c.Color,
                        Bold = c.Bold,
                        Italic = c.Italic,
                        Line = l,
                        Baseline = baseline,
                    });
                }

                // Moves on for characters without a glyph too, which is what gives spaces their
                // width.
                pen += g.Advance * charSize;
            }

            // Must use the same step as the height sum in BreakLines, or vertical alignment would
            // drift.
            top -= line.MaxSize * box * settings.LineSpacing;
        }
    }
}
