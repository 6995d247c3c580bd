/*
 * Holds the built-in control styles as plain fields, plus a list of custom ones, and looks them up
 * by name. FindStyle checks the built-in names first and then the list, and GetStyle wraps it with
 * a fallback so that its callers need no null check. Lookups hand out the skin's own style
 * objects, so editing a result changes every control drawn with it; the copying constructor of
 * GuiStyle gives a separate one. CreateDefault builds a complete skin from new objects, so two
 * default skins share no styles.
 */
namespace Engine;

/// <summary>
/// The styles GUI controls use by default, and named custom styles. <see cref="CreateDefault"/> is the engine's
/// dark, flat skin; a skin asset from content may replace it (<see cref="Gui.Skin"/>).
/// </summary>
public sealed class GuiSkin : EngineObject
{
    /// <summary>Font size of styles that leave it at 0.</summary>
    public const int DefaultFontSize = 12;

    /// <summary>
    /// The built-in styles start as plain GuiStyle objects, so a skin made with the constructor
    /// alone is usable but has no backgrounds. Adding a field here also needs a case in FindStyle,
    /// or the style cannot be found by name.
    /// </summary>
    public GuiStyle box = new();
    public GuiStyle button = new();
    public GuiStyle label = new();
    public GuiStyle textField = new();
    public GuiStyle toggle = new();
    public GuiStyle horizontalSlider = new();
    public GuiStyle horizontalSliderThumb = new();
    /// <summary>
    /// Its fixedWidth sets how much room a layout scroll view reserves for the bar and how wide
    /// both bar and thumb are drawn; GuiSystem uses 8 when it is 0.
    /// </summary>
    public GuiStyle verticalScrollbar = new();
    public GuiStyle verticalScrollbarThumb = new();
    public GuiStyle scrollView = new();
    /// <summary>
    /// Searched in list order, so of two custom styles with the same name the earlier one is found.
    /// </summary>
    public List<GuiStyle> customStyles = new();

    public GuiSkin()
    {
        // Only a starting value: the object initializer in CreateDefault runs after this
        // constructor and replaces it. GetStyle puts the name in its error message.
        Name = "GuiSkin";
    }

    /// <summary>The named style ("box", "button", "label", "textField", ... or a custom one, any case), or null.</summary>
    public GuiStyle? FindStyle(string styleName)
    {
        // The name is lowercased first, so the case labels must be all lowercase to match.
        // Built-in styles go by these labels and not by their own name field, so a replaced button
        // style is still found as "button". styleName must not be null.
        switch (styleName.ToLowerInvariant())
        {
            case "box":
                return box;
            case "button":
                return button;
            case "label":
                return label;
            case "textfield":
                return textField;
            case "toggle":
                return toggle;
            case "horizontalslider":
                return horizontalSlider;
            case "horizontalsliderthumb":
                return horizontalSliderThumb;
            case "verticalscrollbar":
                return verticalScrollbar;
            case "verticalscrollbarthumb":
                return verticalScrollbarThumb;
            case "scrollview":
                return scrollView;
        }

        // Reached only when no built-in name matched, so a custom style called "Button" is hidden
        // behind the built-in one. The comparison ignores case to agree with the switch above.
        foreach (var style in customStyles)
        {
            if (string.Equals(style.name, styleName, StringComparison.OrdinalIgnoreCase))
            {
                return style;
            }
        }

        return null;
    }

    /// <summary>The named style; a missing name logs an error and gives the label style.</summary>
    public GuiStyle GetStyle(string styleName)
    {
        var style = FindStyle(styleName);
        if (style != null)
        {
            return style;
        }

        // Falling back to the label keeps the caller drawing something, while the log line tells
        // which skin and style name were at fault. It is logged again on each failed lookup.
        Log.Error($"GUI skin '{Name}' has no style '{styleName}'");
        return label;
    }

    /// <summary>
    /// Builds the dark skin. States left out below keep the defaults of GuiStyleState, a clear
    /// background and white text, so DrawStyle paints no background for them. No style sets a font
    /// size, so all of them use DefaultFontSize. Only the label wraps its text, which lets layouts
    /// make labels narrower than their text.
    /// </summary>
    public static GuiSkin CreateDefault()
    {
        // Text colour for stronger states: all of the button's, a pressed or focused text field,
        // and a hovered or pressed toggle that is off.
        var white = Color.White;
        // Softer text colour for resting states; the label uses it in its four off states with a
        // clear background, so it looks the same when hovered or pressed.
        var light = new Color(0.9f, 0.9f, 0.9f);
        return new GuiSkin
        {
            Name = "Default",
            box = new GuiStyle
            {
                name = "box",
                normal = new GuiStyleState(new Color(0.08f, 0.08f, 0.1f, 0.82f), light),
                alignment = TextAnchor.UpperCenter,
                padding = new RectOffset(4, 4, 4, 4),
                margin = new RectOffset(4, 4, 4, 4),
            },
            button = new GuiStyle
            {
                name = "button",
                normal = new GuiStyleState(new Color(0.28f, 0.3f, 0.34f, 0.95f), white),
                hover = new GuiStyleState(new Color(0.36f, 0.39f, 0.44f, 0.95f), white),
                active = new GuiStyleState(new Color(0.18f, 0.2f, 0.24f, 0.95f), white),
                focused = new GuiStyleState(new Color(0.28f, 0.3f, 0.34f, 0.95f), white),
                onNormal = new GuiStyleState(new Color(0.2f, 0.45f, 0.3f, 0.95f), white),
                onHover = new GuiStyleState(new Color(0.25f, 0.52f, 0.35f, 0.95f), white),
                onActive = new GuiStyleState(new Color(0.15f, 0.35f, 0.22f, 0.95f), white),
                alignment = TextAnchor.MiddleCenter,
                padding = new RectOffset(6, 6, 4, 4),
                margin = new RectOffset(4, 4, 3, 3),
            },
            label = new GuiStyle
            {
                name = "label",
                normal = new GuiStyleState(Color.Clear, light),
                hover = new GuiStyleState(Color.Clear, light),
                active = new GuiStyleState(Color.Clear, light),
                focused = new GuiStyleState(Color.Clear, light),
                wordWrap = true,
                padding = new RectOffset(2, 2, 3, 3),
                margin = new RectOffset(4, 4, 2, 2),
            },
            textField = new GuiStyle
            {
                name = "textField",
                normal = new GuiStyleState(new Color(0.05f, 0.05f, 0.06f, 0.95f), light),
                hover = new GuiStyleState(new Color(0.1f, 0.1f, 0.12f, 0.95f), light),
                active = new GuiStyleState(new Color(0.1f, 0.1f, 0.12f, 0.95f), white),
                focused = new GuiStyleState(new Color(0.12f, 0.14f, 0.2f, 1f), white),
                alignment = TextAnchor.MiddleLeft,
                padding = new RectOffset(4, 4, 3, 3),
                margin = new RectOffset(4, 4, 2, 2),
            },
            toggle = new GuiStyle
            {
                name = "toggle",
                normal = new GuiStyleState(new Color(0.05f, 0.05f, 0.06f, 0.95f), light),
                hover = new GuiStyleState(new Color(0.12f, 0.12f, 0.14f, 0.95f), white),
                active = new GuiStyleState(new Color(0.2f, 0.2f, 0.22f, 0.95f), white),
                onNormal = new GuiStyleState(new Color(0.05f, 0.05f, 0.06f, 0.95f), new Color(0.4f, 0.9f, 0.5f)),
                onHover = new GuiStyleState(new Color(0.12f, 0.12f, 0.14f, 0.95f), new Color(0.5f, 1f, 0.6f)),
                onActive = new GuiStyleState(new Color(0.2f, 0.2f, 0.22f, 0.95f), new Color(0.5f, 1f, 0.6f)),
                alignment = TextAnchor.MiddleLeft,
                padding = new RectOffset(20, 2, 3, 3),
                margin = new RectOffset(4, 4, 2, 2),
            },
            horizontalSlider = new GuiStyle
            {
                name = "horizontalSlider",
                normal = new GuiStyleState(new Color(0.05f, 0.05f, 0.06f, 0.95f), light),
                fixedHeight = 12f,
                padding = new RectOffset(),
                margin = new RectOffset(4, 4, 4, 4),
            },
            horizontalSliderThumb = new GuiStyle
            {
                name = "horizontalSliderThumb",
                normal = new GuiStyleState(new Color(0.7f, 0.72f, 0.76f, 1f), light),
                hover = new GuiStyleState(new Color(0.85f, 0.87f, 0.9f, 1f), light),
                active = new GuiStyleState(new Color(1f, 1f, 1f, 1f), light),
                fixedWidth = 12f,
                fixedHeight = 12f,
                padding = new RectOffset(),
                margin = new RectOffset(),
            },
            verticalScrollbar = new GuiStyle
            {
                name = "verticalScrollbar",
                normal = new GuiStyleState(new Color(0f, 0f, 0f, 0.3f), light),
                fixedWidth = 8f,
                padding = new RectOffset(),
                margin = new RectOffset(),
            },
            verticalScrollbarThumb = new GuiStyle
            {
                name = "verticalScrollbarThumb",
                normal = new GuiStyleState(new Color(0.6f, 0.62f, 0.66f, 0.8f), light),
                fixedWidth = 8f,
                padding = new RectOffset(),
                margin = new RectOffset(),
            },
            scrollView = new GuiStyle
            {
                name = "scrollView",
                padding = new RectOffset(),
                margin = new RectOffset(),
                stretchHeight = true,
            },
        };
    }
}
