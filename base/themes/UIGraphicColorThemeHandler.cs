using Engine;

namespace QuenLib;

/// <summary>Sets the colour of a UI graphic to the theme's colour.</summary>
public sealed class UIGraphicColorThemeHandler : ThemeHandler
{
    [Authored]
    internal Graphic? m_graphic;

    [Authored]
    internal ThemeProperty m_color = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        m_graphic!.Color = m_color.GetValue<Color>(theme);
    }
}
