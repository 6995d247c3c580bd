using Engine;

namespace QuenLib;

/// <summary>
/// An authored level: its theme, mirror flag, tag and alternative level. The level manager's rotations write
/// the theme and mirror flag of the saved level index into the asset each time it looks a level up.
/// </summary>
public class GameLevel : SettingsAsset
{
    /// <summary>Whether the level is played mirrored.</summary>
    public bool IsMirror;

    [Authored]
    protected Theme? m_theme;

    /// <summary>The level's tag; "boss" and "bonus" mark alternative levels (compared exactly).</summary>
    [Authored]
    protected string m_levelTag = string.Empty;

    /// <summary>The level played instead when an alternative is asked for.</summary>
    [Authored]
    protected GameLevel? m_alternativeLevel;

    public Theme? LevelTheme
    {
        get => m_theme;
        set => m_theme = value;
    }

    public string LevelTag => m_levelTag;

    public GameLevel? AlternativeLevel => m_alternativeLevel;

    /// <summary>Fraction of the level completed, read every frame by the level progress bar.</summary>
    public virtual float GetCompletionPercent() => 0f;
}
