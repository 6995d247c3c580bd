using Engine;

namespace QuenLib;

/// <summary>
/// Keeps the theme in force and the handlers that follow it (in registration order), and the handlers given a
/// theme manually, per theme. Registers itself as the single instance when created; starts with no theme.
/// </summary>
[ExecutionOrder(-9000)]
public sealed class ThemeManager : Behaviour
{
    private readonly List<ThemeHandler> m_autoThemeHandlers = new();
    private readonly Dictionary<Theme, List<ThemeHandler>> m_manualThemeHandlers = new();

    /// <summary>The theme in force, or none before the first level sets one.</summary>
    public Theme? CurrentTheme { get; private set; }

    /// <summary>
    /// Makes <paramref name="theme"/> current and applies it through every automatic handler, in registration
    /// order. Nothing happens when it is already current; none becomes current without reaching any handler.
    /// </summary>
    public void SetNewTheme(Theme? theme)
    {
        if (theme == CurrentTheme)
        {
            return;
        }

        CurrentTheme = theme;
        if (theme != null)
        {
            Apply(m_autoThemeHandlers, theme);
        }
    }

    public void RegisterAutoThemeHandler(ThemeHandler handler) => m_autoThemeHandlers.Add(handler);

    public void UnregisterAutoThemeHandler(ThemeHandler handler) => m_autoThemeHandlers.Remove(handler);

    /// <summary>Re-applies a theme whose values changed: to the automatic handlers when it is current, then to its manual handlers.</summary>
    internal void NotifyThemeChange(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (theme == CurrentTheme)
        {
            Apply(m_autoThemeHandlers, theme);
        }

        if (m_manualThemeHandlers.TryGetValue(theme, out var manual))
        {
            Apply(manual, theme);
        }
    }

    internal void AddManualThemeHandler(Theme theme, ThemeHandler handler)
    {
        if (!m_manualThemeHandlers.TryGetValue(theme, out var handlers))
        {
            handlers = new List<ThemeHandler>();
            m_manualThemeHandlers.Add(theme, handlers);
        }

        handlers.Add(handler);
    }

    internal void RemoveManualThemeHandler(Theme theme, ThemeHandler handler)
    {
        if (m_manualThemeHandlers.TryGetValue(theme, out var handlers))
        {
            handlers.Remove(handler);
        }
    }

    /// <summary>The manual handlers of a theme (empty when none); for inspection.</summary>
    internal IReadOnlyList<ThemeHandler> ManualHandlersOf(Theme theme) =>
        m_manualThemeHandlers.TryGetValue(theme, out var handlers) ? handlers : Array.Empty<ThemeHandler>();

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
    }

    private static void Apply(List<ThemeHandler> handlers, Theme theme)
    {
        // A handler may enable or disable others while it applies: walk a copy (theme changes are rare).
        foreach (var handler in handlers.ToArray())
        {
            if (EngineObject.IsAlive(handler))
            {
                handler.OnThemeUpdate(theme);
            }
        }
    }
}
