using Engine;

namespace QuenLib;

/// <summary>Sets the colour of a UI graphic (its <c>Color</c> member) to the theme's colour.</summary>
public sealed class UIGraphicColorThemeHandler : ThemeHandler
{
    [Authored]
    internal Component? m_graphic;

    [Authored]
    internal ThemeProperty m_color = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var color = m_color.GetValue<Color>(theme);
        NamedMembers.TrySet(m_graphic!, "Color", color, Name);
    }
}
