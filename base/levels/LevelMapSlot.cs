using System.Globalization;
using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// One slot of the level map: a square face with the level number in the look of a level to do, finished or
/// current. A level whose tag (or, without one, its alternative's tag) has map icons and is not banned shows its
/// tag icon instead of the face and number.
/// </summary>
public sealed class LevelMapSlot : Behaviour
{
    [Authored] private LayoutElement? m_layoutElement = null;
    [Authored] private Text? m_text = null;
    [Authored] private Image? m_foregroundImage = null;
    [Authored] private Image? m_marker = null;
    [Authored] private Image? m_icon = null;
    [Authored] private Color m_colorTodo = Color.White;
    [Authored] private Color m_colorFinished = Color.White;
    [Authored] private Color m_colorCurrent = Color.White;
    [Authored] private Sprite? m_spriteTodo = null;
    [Authored] private Sprite? m_spriteFinished = null;
    [Authored] private Sprite? m_spriteCurrent = null;
    [Authored] private bool m_hideTextTodo = false;
    [Authored] private bool m_hideTextFinished = false;
    [Authored] private bool m_hideTextCurrent = false;
    [Authored] private int m_sizeCurrent = 100;
    [Authored] private int m_sizeTodo = 80;
    [Authored] private int m_sizeFinished = 80;

    private Image? m_background;
    private int m_levelIndex;

    /// <summary>How a slot looks against the level to play.</summary>
    public enum Look
    {
        Todo,
        Finished,
        Current,
    }

    public int LevelIndex => m_levelIndex;

    /// <summary>The look the last refresh gave.</summary>
    public Look CurrentLook { get; private set; }

    /// <summary>The last refresh found map icons for the level's tag.</summary>
    public bool ShowsTagIcon { get; private set; }

    public string NumberText => m_text?.Value ?? string.Empty;

    /// <summary>The slot's level is the one to play (its index is the real level index).</summary>
    public bool IsCurrentLevel() => m_levelIndex == (SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0);

    /// <summary>
    /// Shows <paramref name="levelIndex"/> against the level to play: the real level index, or the one before it
    /// when <paramref name="hasPassedLevel"/> (the map shown right after a win, where that level looks finished).
    /// </summary>
    public void RefreshSlot(int levelIndex, bool hasPassedLevel)
    {
        var levels = SingletonHelper.Get<LevelManager>();
        var real = levels?.RealLevelIndex ?? 0;
        var current = hasPassedLevel ? real - 1 : real;
        m_levelIndex = levelIndex;

        var tagSettings = default(LevelMapTagSettings);
        var level = levels?.GetLevelForIndex(levelIndex);
        if (level != null)
        {
            tagSettings = TagSettingsOf(level, levels!);
            SetShown(m_icon, tagSettings != null);
            SetShown(m_marker, false);
            SetShown(m_foregroundImage, tagSettings == null);
            SetShown(m_background, tagSettings == null);
        }

        ShowsTagIcon = tagSettings != null;
        CurrentLook = levelIndex == current
            ? (hasPassedLevel ? Look.Finished : Look.Current)
            : levelIndex < current ? Look.Finished : Look.Todo;
        var (color, sprite, icon, size, hideText) = CurrentLook switch
        {
            Look.Current => (m_colorCurrent, m_spriteCurrent, tagSettings?.IconInProgress, m_sizeCurrent, m_hideTextCurrent),
            Look.Finished => (m_colorFinished, m_spriteFinished, tagSettings?.IconFinished, m_sizeFinished, m_hideTextFinished),
            _ => (m_colorTodo, m_spriteTodo, tagSettings?.IconTodo, m_sizeTodo, m_hideTextTodo),
        };

        if (m_foregroundImage != null)
        {
            m_foregroundImage.Color = color;
            m_foregroundImage.Sprite = sprite;
        }

        if (tagSettings != null && m_icon != null)
        {
            m_icon.Sprite = icon;
        }

        var rect = GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.SizeDelta = new Vector2(size, size);
        }

        if (m_layoutElement != null)
        {
            m_layoutElement.PreferredWidth = size;
            m_layoutElement.PreferredHeight = size;
        }

        if (m_text != null)
        {
            m_text.Value = !hideText && tagSettings == null ? (levelIndex + 1).ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    protected override void OnCreated()
    {
        m_background = GetComponent<Image>();
    }

    private static LevelMapTagSettings? TagSettingsOf(GameLevel level, LevelManager levels)
    {
        var tag = string.IsNullOrEmpty(level.LevelTag) ? level.AlternativeLevel?.LevelTag : level.LevelTag;
        if (string.IsNullOrEmpty(tag) || levels.BannedTags.Contains(tag))
        {
            return null;
        }

        var map = SingletonHelper.Get<LevelSettings>()?.LevelMapSettings;
        return map != null && map.TagDictionnary.TryGetValue(tag, out var settings) ? settings : null;
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image != null)
        {
            image.Enabled = shown;
        }
    }
}
