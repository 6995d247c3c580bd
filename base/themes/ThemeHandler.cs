using Engine;

namespace QuenLib;

/// <summary>
/// Applies one value of a theme to a target. Enabled with <see cref="m_useCurrentTheme"/> it follows the theme
/// manager's current theme from the next change on (enabling does not apply the theme in force); disabled it
/// stops following. <see cref="SetManualTheme"/> gives it a fixed theme instead, applied at once.
/// </summary>
public abstract class ThemeHandler : Behaviour
{
    /// <summary>The theme given with <see cref="SetManualTheme"/>, or none.</summary>
    protected Theme? m_currentTheme;

    /// <summary>Follow the theme manager's current theme.</summary>
    [Authored]
    protected bool m_useCurrentTheme = true;

    /// <summary>
    /// Gives the handler a fixed theme: leaves the manual list of the earlier one, applies <paramref name="theme"/>
    /// at once and joins its manual list, so re-applying that theme reaches it.
    /// </summary>
    public void SetManualTheme(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var manager = SingletonHelper.IsSingletonSet<ThemeManager>() ? SingletonHelper.Get<ThemeManager>() : null;
        if (m_currentTheme != null)
        {
            manager?.RemoveManualThemeHandler(m_currentTheme, this);
        }

        m_currentTheme = theme;
        OnThemeUpdate(theme);
        manager?.AddManualThemeHandler(theme, this);
    }

    /// <summary>Applies the theme's value to the handler's target.</summary>
    protected internal abstract void OnThemeUpdate(Theme theme);

    protected override void OnEnable()
    {
        if (!m_useCurrentTheme)
        {
            return;
        }

        var manager = SingletonHelper.IsSingletonSet<ThemeManager>() ? SingletonHelper.Get<ThemeManager>() : null;
        if (manager == null)
        {
            Log.Warning($"Theme handler {Name} ({GetType().Name}) found no ThemeManager: it will not follow theme changes");
            return;
        }

        manager.RegisterAutoThemeHandler(this);
    }

    protected override void OnDisable()
    {
        if (m_useCurrentTheme && SingletonHelper.IsSingletonSet<ThemeManager>())
        {
            SingletonHelper.Get<ThemeManager>()!.UnregisterAutoThemeHandler(this);
        }
    }
}
