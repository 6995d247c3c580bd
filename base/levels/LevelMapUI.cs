using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// A page of level slots around the level to play (<see cref="LevelMapSettings.LevelCount"/> per page) with
/// spacers between them, a bar filled up to the current slot, and previews of the page's theme and of the next
/// page's. The slots are made when the component is created; the page refreshes when its view starts to show
/// and once at its start. With <see cref="m_hasLevelPassed"/> (shown right after a win) the level just passed
/// still counts as the current one, so its page stays in view.
/// </summary>
public sealed class LevelMapUI : Behaviour
{
    [Authored] private UiView? m_parentView = null;
    [Authored] private LevelMapSlot? m_slotTemplate = null;
    [Authored] private RectTransform? m_spacerTemplate = null;
    [Authored] private RectTransform? m_slotLayout = null;
    [Authored] private Image? m_progressBar = null;
    [Authored] private Transform? m_currentThemeWidget = null;
    [Authored] private Transform? m_nextThemeWidget = null;
    [Authored] private bool m_hasLevelPassed = false;

    private readonly List<LevelMapSlot> m_levelSlots = new();
    private Action<UiView>? m_onViewShow;

    public IReadOnlyList<LevelMapSlot> Slots => m_levelSlots;

    public float ProgressFill => m_progressBar?.FillAmount ?? 0f;

    /// <summary>The first level index of the page that holds the level to play.</summary>
    public int PageStart
    {
        get
        {
            var count = LevelCount;
            if (count <= 0)
            {
                return 0;
            }

            var real = SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;
            var played = m_hasLevelPassed ? real - 1 : real;
            return count * (played / count);
        }
    }

    private static int LevelCount => SingletonHelper.Get<LevelSettings>()?.LevelMapSettings.LevelCount ?? 0;

    /// <summary>Shows the page of the level to play: the slots, then the bar, then the theme previews.</summary>
    public void Refresh()
    {
        var start = PageStart;
        for (var i = 0; i < m_levelSlots.Count; i++)
        {
            m_levelSlots[i].RefreshSlot(start + i, m_hasLevelPassed);
        }

        UpdateProgressBar();
        UpdateThemeWidgets(start);
    }

    protected override void OnCreated()
    {
        var start = PageStart;
        var count = LevelCount;
        if (m_slotTemplate != null && m_slotLayout != null)
        {
            for (var i = 0; i < count; i++)
            {
                var slot = Instantiate(m_slotTemplate, m_slotLayout.Transform);
                slot.RefreshSlot(start + i, m_hasLevelPassed);
                m_levelSlots.Add(slot);
                if (i < count - 1 && m_spacerTemplate != null)
                {
                    Instantiate(m_spacerTemplate, m_slotLayout.Transform);
                }
            }
        }
        else if (count > 0)
        {
            Log.Error($"LevelMapUI on '{Name}' has no slot template or slot layout: the map shows no slots");
        }

        if (m_parentView != null)
        {
            m_onViewShow = OnViewShow;
            m_parentView.OnShowStart.AddListener(m_onViewShow);
        }
    }

    protected override void OnStart()
    {
        UpdateProgressBar();
        UpdateThemeWidgets(PageStart);
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (m_parentView != null && m_onViewShow != null)
        {
            m_parentView.OnShowStart.RemoveListener(m_onViewShow);
        }
    }

    private void OnViewShow(UiView view) => Refresh();

    /// <summary>Fills the bar up to the current slot, measured with the view at scale 1 and fresh layout.</summary>
    private void UpdateProgressBar()
    {
        if (m_progressBar == null)
        {
            return;
        }

        var viewTransform = m_parentView?.Transform;
        var scale = viewTransform?.LocalScale ?? Vector3.One;
        if (viewTransform != null)
        {
            viewTransform.LocalScale = Vector3.One;
        }

        (SceneObject.World ?? World.Require()).GetSystem<CanvasSystem>().UpdateLayout();

        LevelMapSlot? current = null;
        for (var i = 0; i < m_levelSlots.Count; i++)
        {
            if (m_levelSlots[i].IsCurrentLevel())
            {
                current = m_levelSlots[i];
                break;
            }
        }

        if (current != null)
        {
            // Measured from the bar's left edge, whatever its pivot.
            var bar = m_progressBar.RectTransform;
            var rect = bar.Rect;
            var local = bar.Transform.InverseTransformPoint(current.Transform.Position);
            m_progressBar.FillAmount = rect.width > 0f ? Math.Clamp((local.X - rect.x) / rect.width, 0f, 1f) : 0f;
        }
        else if (m_hasLevelPassed)
        {
            m_progressBar.FillAmount = 1f;
        }

        if (viewTransform != null)
        {
            viewTransform.LocalScale = scale;
        }
    }

    private void UpdateThemeWidgets(int start)
    {
        if (m_currentThemeWidget == null)
        {
            return;
        }

        ApplyTheme(m_currentThemeWidget, start);
        if (m_nextThemeWidget != null)
        {
            ApplyTheme(m_nextThemeWidget, start + LevelCount);
        }
    }

    private static void ApplyTheme(Transform widget, int levelIndex)
    {
        var theme = SingletonHelper.Get<LevelManager>()?.GetLevelForIndex(levelIndex)?.LevelTheme;
        if (theme == null)
        {
            return;
        }

        foreach (var handler in widget.GetComponentsInChildren<ThemeHandler>(true))
        {
            handler.SetManualTheme(theme);
        }
    }
}
