using Engine;
using QuenLib;

/// <summary>
/// Follows the theme in force for the live level: each <see cref="LevelThemeSurface"/> of the level takes the
/// theme's colours when the theme changes, and a level that loads under the same theme as the last one (a retry)
/// takes the theme in force at once, since the theme manager does not apply a theme again.
/// <para>Created: subscribes to the level manager's load event (after the level generator, which builds the level
/// first). Enabled: follows the theme manager like every theme handler.</para>
/// </summary>
public sealed class LevelThemeHandler : ThemeHandler
{
    private readonly List<LevelThemeSurface> m_surfaces = new();
    private LevelManager? m_levels;

    protected override void OnThemeUpdate(Theme theme) => ApplyToLevel(theme);

    protected override void OnCreated()
    {
        m_levels = SingletonHelper.Get<LevelManager>();
        if (m_levels != null)
        {
            m_levels.OnLevelLoad += OnLevelLoad;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_levels != null && SingletonHelper.IsSingletonSet<LevelManager>())
        {
            m_levels.OnLevelLoad -= OnLevelLoad;
        }
    }

    private void OnLevelLoad(GameLevel level)
    {
        // A new theme for this level follows from the theme manager right after this event.
        var current = SingletonHelper.IsSingletonSet<ThemeManager>() ? SingletonHelper.Get<ThemeManager>()?.CurrentTheme : null;
        if (current != null)
        {
            ApplyToLevel(current);
        }
    }

    private void ApplyToLevel(Theme theme)
    {
        var level = SingletonHelper.Get<LevelGenerator>()?.LevelInstance;
        if (level == null)
        {
            return;
        }

        level.GetComponentsInChildren(m_surfaces, includeInactive: true);
        foreach (var surface in m_surfaces)
        {
            surface.Apply(theme);
        }

        m_surfaces.Clear();
    }
}
