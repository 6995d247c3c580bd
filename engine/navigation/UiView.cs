using System.Numerics;

namespace Engine;

/// <summary>
/// A named screen or panel of the UI (category and name, such as "Screens" / "Lobby"). It is visible, hidden,
/// or on its way between them; <see cref="VisibilityProgress"/> runs from 0 (hidden) to 1 (shown) over the show
/// and hide animations (fade and slide, on real time, so they run at a time scale of 0). A hidden view's subtree
/// is neither drawn nor touchable, but its components keep running. <see cref="UiEvents.Send"/> shows the views
/// that list the event in <see cref="ShowEvents"/> and hides those that list it in <see cref="HideEvents"/>.
/// Callbacks: show start and hide start (when the change begins, also for instant changes), show finished and
/// hide finished (when it completes). Views register when their object first becomes active.
/// </summary>
public sealed class UiView : Behaviour
{
    [Authored] private string m_category = "Screens";
    [Authored] private string m_viewName = string.Empty;
    [Authored] private bool m_startHidden;
    [Authored] private UiViewAnimation m_showAnimation = new();
    [Authored] private UiViewAnimation m_hideAnimation = new();
    [Authored] private List<string> m_showEvents = new();
    [Authored] private List<string> m_hideEvents = new();
    [Authored] private AuthoredEvent<UiView> m_onShowStart = new();
    [Authored] private AuthoredEvent<UiView> m_onShowFinished = new();
    [Authored] private AuthoredEvent<UiView> m_onHideStart = new();
    [Authored] private AuthoredEvent<UiView> m_onHideFinished = new();

    private UiVisibility m_visibility = UiVisibility.Visible;
    private float m_progress = 1f;
    private float m_delayLeft;
    private bool m_initialised;

    public string Category
    {
        get => m_category;
        set => m_category = value ?? string.Empty;
    }

    public string ViewName
    {
        get => string.IsNullOrEmpty(m_viewName) ? Name : m_viewName;
        set => m_viewName = value ?? string.Empty;
    }

    /// <summary>Starts hidden instead of shown; setting it while the view is at rest moves it there at once, without callbacks.</summary>
    public bool StartHidden
    {
        get => m_startHidden;
        set
        {
            m_startHidden = value;
            if (m_visibility is UiVisibility.Visible or UiVisibility.NotVisible)
            {
                m_visibility = value ? UiVisibility.NotVisible : UiVisibility.Visible;
                m_progress = value ? 0f : 1f;
            }
        }
    }

    public UiViewAnimation ShowAnimation
    {
        get => m_showAnimation;
        set => m_showAnimation = value ?? UiViewAnimation.Instant;
    }

    public UiViewAnimation HideAnimation
    {
        get => m_hideAnimation;
        set => m_hideAnimation = value ?? UiViewAnimation.Instant;
    }

    /// <summary>UI event names that show this view.</summary>
    public List<string> ShowEvents => m_showEvents;

    /// <summary>UI event names that hide this view.</summary>
    public List<string> HideEvents => m_hideEvents;

    public AuthoredEvent<UiView> OnShowStart => m_onShowStart;

    public AuthoredEvent<UiView> OnShowFinished => m_onShowFinished;

    public AuthoredEvent<UiView> OnHideStart => m_onHideStart;

    public AuthoredEvent<UiView> OnHideFinished => m_onHideFinished;

    public UiVisibility Visibility
    {
        get
        {
            Initialise();
            return m_visibility;
        }
    }

    /// <summary>0 hidden, 1 shown; moves linearly while showing or hiding.</summary>
    public float VisibilityProgress
    {
        get
        {
            Initialise();
            return m_progress;
        }
    }

    public bool IsVisible => Visibility == UiVisibility.Visible;

    public bool IsHidden => Visibility == UiVisibility.NotVisible;

    /// <summary>Opacity the view gives its subtree now (below 1 while fading).</summary>
    public float Alpha
    {
        get
        {
            var animation = CurrentAnimation;
            return animation != null && (animation.kind & UiAnimationKind.Fade) != 0 ? Ease(m_progress) : 1f;
        }
    }

    /// <summary>Displacement of the subtree now while sliding, in the parent's units.</summary>
    public Vector2 Offset
    {
        get
        {
            var animation = CurrentAnimation;
            if (animation == null || (animation.kind & UiAnimationKind.Slide) == 0 || m_progress >= 1f)
            {
                return Vector2.Zero;
            }

            var parent = GetComponent<RectTransform>()?.ParentRect;
            var size = parent?.Size ?? GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
            var away = (1f - Ease(m_progress)) * animation.slideDistance;
            return animation.slideFrom switch
            {
                SlideDirection.Bottom => new Vector2(0f, -size.Y * away),
                SlideDirection.Top => new Vector2(0f, size.Y * away),
                SlideDirection.Left => new Vector2(-size.X * away, 0f),
                _ => new Vector2(size.X * away, 0f),
            };
        }
    }

    /// <summary><see cref="Offset"/> in world units (screen pixels for overlay canvases).</summary>
    internal Vector2 WorldOffset
    {
        get
        {
            var offset = Offset;
            if (offset == Vector2.Zero)
            {
                return offset;
            }

            var parent = Transform.Parent;
            var scale = parent?.LossyScale ?? Vector3.One;
            return new Vector2(offset.X * scale.X, offset.Y * scale.Y);
        }
    }

    private UiViewAnimation? CurrentAnimation => m_visibility switch
    {
        UiVisibility.Showing => m_showAnimation,
        UiVisibility.Hiding => m_hideAnimation,
        _ => null,
    };

    /// <summary>Shows the view (animated unless <paramref name="instant"/>); nothing when it is shown or showing, unless instant finishes a running show.</summary>
    public void Show(bool instant = false)
    {
        Initialise();
        if (m_visibility == UiVisibility.Visible)
        {
            return;
        }

        if (m_visibility != UiVisibility.Showing)
        {
            m_visibility = UiVisibility.Showing;
            m_delayLeft = m_showAnimation.delay;
            Raise(m_onShowStart, "show start");
            if (m_visibility != UiVisibility.Showing)
            {
                return;
            }
        }

        if (instant || m_showAnimation.Total <= 0f)
        {
            FinishShow();
        }
    }

    /// <summary>Hides the view (animated unless <paramref name="instant"/>); nothing when it is hidden or hiding, unless instant finishes a running hide.</summary>
    public void Hide(bool instant = false)
    {
        Initialise();
        if (m_visibility == UiVisibility.NotVisible)
        {
            return;
        }

        if (m_visibility != UiVisibility.Hiding)
        {
            m_visibility = UiVisibility.Hiding;
            m_delayLeft = m_hideAnimation.delay;
            Raise(m_onHideStart, "hide start");
            if (m_visibility != UiVisibility.Hiding)
            {
                return;
            }
        }

        if (instant || m_hideAnimation.Total <= 0f)
        {
            FinishHide();
        }
    }

    public void Toggle(bool instant = false)
    {
        if (Visibility is UiVisibility.Visible or UiVisibility.Showing)
        {
            Hide(instant);
        }
        else
        {
            Show(instant);
        }
    }

    protected override void OnCreated()
    {
        Initialise();
        SceneObject.World?.GetSystem<UiNavigationSystem>().Register(this);
    }

    protected override void OnDestroyed()
    {
        SceneObject.World?.FindSystem<UiNavigationSystem>()?.Unregister(this);
    }

    /// <summary>Advances a running animation by real seconds.</summary>
    internal void Step(float unscaledDelta)
    {
        if (m_visibility is not (UiVisibility.Showing or UiVisibility.Hiding))
        {
            return;
        }

        if (m_delayLeft > 0f)
        {
            m_delayLeft -= unscaledDelta;
            if (m_delayLeft > 0f)
            {
                return;
            }

            unscaledDelta = -m_delayLeft;
            m_delayLeft = 0f;
        }

        var animation = m_visibility == UiVisibility.Showing ? m_showAnimation : m_hideAnimation;
        var step = animation.duration <= 0f ? 1f : unscaledDelta / animation.duration;
        if (m_visibility == UiVisibility.Showing)
        {
            m_progress = MathF.Min(1f, m_progress + step);
            if (m_progress >= 1f - 1e-4f)
            {
                FinishShow();
            }
        }
        else
        {
            m_progress = MathF.Max(0f, m_progress - step);
            if (m_progress <= 1e-4f)
            {
                FinishHide();
            }
        }
    }

    private static float Ease(float t)
    {
        t = MathX.Clamp01(t);
        return 1f - (1f - t) * (1f - t) * (1f - t);
    }

    private void Initialise()
    {
        if (m_initialised)
        {
            return;
        }

        m_initialised = true;
        m_visibility = m_startHidden ? UiVisibility.NotVisible : UiVisibility.Visible;
        m_progress = m_startHidden ? 0f : 1f;
    }

    private void FinishShow()
    {
        m_progress = 1f;
        m_delayLeft = 0f;
        m_visibility = UiVisibility.Visible;
        Raise(m_onShowFinished, "show finished");
    }

    private void FinishHide()
    {
        m_progress = 0f;
        m_delayLeft = 0f;
        m_visibility = UiVisibility.NotVisible;
        Raise(m_onHideFinished, "hide finished");
    }

    private void Raise(AuthoredEvent<UiView> callback, string what)
    {
        try
        {
            callback.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"View {m_category}/{ViewName} {what}");
        }
    }
}
