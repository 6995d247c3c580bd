namespace Engine;

/// <summary>What the GUI drew in this frame's repaint pass, in order (screen pixels, origin top left).</summary>
public sealed class GuiDrawList
{
    public List<GuiDrawCommand> Commands { get; } = new();

    public List<GuiGlyph> Glyphs { get; } = new();

    /// <summary>Texts drawn, with their rectangles (for tests and tools).</summary>
    public IEnumerable<GuiDrawCommand> Texts
    {
        get
        {
            foreach (var command in Commands)
            {
                if (command.Kind == GuiDrawKind.Text)
                {
                    yield return command;
                }
            }
        }
    }

    /// <summary>The first text command whose characters contain <paramref name="fragment"/>, or null.</summary>
    public GuiDrawCommand? FindText(string fragment)
    {
        foreach (var command in Commands)
        {
            if (command.Kind == GuiDrawKind.Text && command.Text != null && command.Text.Contains(fragment, StringComparison.Ordinal))
            {
                return command;
            }
        }

        return null;
    }

    internal void Clear()
    {
        Commands.Clear();
        Glyphs.Clear();
    }
}
