/*
 * Turns pointer events and interaction flags into one visual state and fades the target graphic to
 * that state's colour. The handlers and setters change a flag and then call RefreshState, which
 * derives the state from CurrentState and acts only if it differs from the one last shown.
 * Enabling shows the state at once, and disabling clears the pointer flags and the tint.
 * Subclasses that override the pointer handlers must call the base versions to keep this state
 * right.
 */
namespace Engine;

/// <summary>
/// Base of interactive UI controls: an interactable flag (also off when a canvas group above forbids
/// interaction) and colour transitions of the target graphic between normal, highlighted (pointer over),
/// pressed and disabled, faded on real time.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Authored] private bool m_interactable = true;
    [Authored] private SelectableTransition m_transition = SelectableTransition.ColorTint;
    [Authored] private ColorBlock m_colors = ColorBlock.Default;
    [Authored] private Graphic? m_targetGraphic;

    /// <summary>
    /// Set from outside through SetGroupsAllowInteraction; IsInteractable requires it in addition
    /// to its own query of the canvas groups.
    /// </summary>
    private bool m_groupsAllow = true;
    private bool m_pointerInside;
    private bool m_pointerDown;
    /// <summary>
    /// The value -1 matches no real state, so the next RefreshState cannot mistake the current
    /// state for one already shown.
    /// </summary>
    private SelectionState m_shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value)
            {
                return;
            }

            m_interactable = value;
            if (!value)
            {
                // Drops the press so that the control does not come back as pressed when made
                // interactable again. The pointer-inside flag stays, so it can return highlighted.
                m_pointerDown = false;
            }

            RefreshState(instant: false);
        }
    }

    public SelectableTransition Transition
    {
        get => m_transition;
        set => m_transition = value;
    }

    public ColorBlock Colors
    {
        get => m_colors;
        set
        {
            m_colors = value ?? ColorBlock.Default;
            // The state may be the same while its colour is new, so the shown state is forgotten
            // to force a repaint.
            m_shownState = (SelectionState)(-1);
            RefreshState(instant: true);
        }
    }

    /// <summary>The graphic the transitions tint (the graphic on this object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic;
        set => m_targetGraphic = value;
    }

    public SelectionState CurrentState
    {
        get
        {
            // The order sets the priority: disabled hides a press, and a press hides the
            // highlight. A press therefore still shows after the pointer slides off, until it is
            // released.
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (m_pointerDown)
            {
                return SelectionState.Pressed;
            }

            return m_pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => m_interactable && m_groupsAllow && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        m_pointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared even when not interactable, so a press cannot outlast a control that was blocked
        // while held down.
        m_pointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_pointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_pointerInside = false;
        RefreshState(instant: false);
    }

    internal void SetGroupsAllowInteraction(bool allow)
    {
        if (m_groupsAllow == allow)
        {
            return;
        }

        m_groupsAllow = allow;
        RefreshState(instant: false);
    }

    protected override void OnCreated()
    {
        // Fills in only a missing graphic; an authored one is kept.
        m_targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        m_shownState = (SelectionState)(-1);
        RefreshState(instant: true);
    }

    protected override void OnDisable()
    {
        // Clears both flags so that the control does not reappear pressed or highlighted when
        // enabled again.
        m_pointerDown = false;
        m_pointerInside = false;
        if (m_transition == SelectableTransition.ColorTint && m_targetGraphic != null && !m_targetGraphic.IsDestroyed)
        {
            m_targetGraphic.CrossFadeColor(Color.White, 0f, true, true);
        }

        m_shownState = (SelectionState)(-1);
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void RefreshState(bool instant)
    {
        var state = CurrentState;
        // Leaves before the state is recorded when not attached, so a later call can still show
        // it.
        if (state == m_shownState || !IsAttached)
        {
            return;
        }

        m_shownState = state;
        if (m_transition != SelectableTransition.ColorTint || m_targetGraphic == null || m_targetGraphic.IsDestroyed)
        {
            return;
        }

        var color = m_colors.For(state) * m_colors.colorMultiplier;
        m_targetGraphic.CrossFadeColor(color, instant ? 0f : m_colors.fadeDuration, true, true);
    }
}
