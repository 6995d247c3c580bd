using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// What the player must know that the game itself cannot show, over everything: a game scene that failed to
/// load (a panel with the error, instead of a blank window) and saves that currently fail (one line at the
/// bottom, until a save works again). Both texts are the ones in the log.
/// </summary>
public sealed class NoticeLayer : IDesktopLayer
{
    private const int TitleSize = 24;
    private const int TextSize = 18;
    private const int LineSize = 16;
    private const int Margin = 16;
    private const int MaxSaveLines = 3;

    private static readonly Raylib_cs.Color s_panel = new(20, 22, 28, 235);
    private static readonly Raylib_cs.Color s_text = new(236, 238, 242, 255);
    private static readonly Raylib_cs.Color s_warning = new(255, 196, 70, 255);

    private readonly List<string> m_lines = new();
    private string? m_wrappedText;
    private int m_wrappedWidth;
    private string? m_saveError;
    private int m_saveWidth;
    private readonly List<string> m_saveLines = new();

    public int Order => DesktopLayerOrder.Debug + 100;

    public void Draw(World world)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (world.SceneLoadError is { } sceneError)
        {
            DrawSceneError(sceneError, width, height);
        }

        if (world.FindSystem<StorageStatus>()?.WriteFailure is { } saveError)
        {
            DrawSaveFailure(saveError, width, height);
        }
    }

    private void DrawSceneError(string error, int width, int height)
    {
        var textWidth = Math.Max(64, width - 4 * Margin);
        Wrap(error, textWidth, TextSize);
        var panelHeight = TitleSize + Margin + m_lines.Count * (TextSize + 4) + Margin + LineSize + 2 * Margin;
        var top = Math.Max(0, (height - panelHeight) / 2);
        Raylib.DrawRectangle(Margin, top, width - 2 * Margin, panelHeight, s_panel);
        var y = top + Margin;
        Raylib.DrawText("The game could not start", 2 * Margin, y, TitleSize, s_warning);
        y += TitleSize + Margin;
        foreach (var line in m_lines)
        {
            Raylib.DrawText(line, 2 * Margin, y, TextSize, s_text);
            y += TextSize + 4;
        }

        Raylib.DrawText("Details are in rampart.log in the data folder (see --help).", 2 * Margin, y + Margin, LineSize, s_text);
    }

    private void DrawSaveFailure(string error, int width, int height)
    {
        if (error != m_saveError || width != m_saveWidth)
        {
            m_saveError = error;
            m_saveWidth = width;
            WrapInto(m_saveLines, "Progress is not being saved: " + error, width - 2 * Margin, LineSize);
            if (m_saveLines.Count > MaxSaveLines)
            {
                // The start says what matters; the whole text is in the log.
                m_saveLines.RemoveRange(MaxSaveLines, m_saveLines.Count - MaxSaveLines);
                m_saveLines[^1] += " ...";
            }
        }

        var strip = m_saveLines.Count * (LineSize + 4) + Margin;
        Raylib.DrawRectangle(0, height - strip, width, strip, s_panel);
        var y = height - strip + Margin / 2;
        foreach (var line in m_saveLines)
        {
            Raylib.DrawText(line, Margin, y, LineSize, s_warning);
            y += LineSize + 4;
        }
    }

    /// <summary>Word-wraps <paramref name="text"/> into <see cref="m_lines"/>, again only when text or width changed.</summary>
    private void Wrap(string text, int width, int size)
    {
        if (text == m_wrappedText && width == m_wrappedWidth)
        {
            return;
        }

        m_wrappedText = text;
        m_wrappedWidth = width;
        WrapInto(m_lines, text, width, size);
    }

    private static void WrapInto(List<string> lines, string text, int width, int size)
    {
        lines.Clear();
        var line = string.Empty;
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(candidate, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }
    }
}
