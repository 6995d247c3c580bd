/*
 * Turns each frame's touches, mouse position and wheel into handler calls. OnFrameStart raycasts
 * every touch, then handles hover and scrolling, and last retires pointers whose finger is gone.
 * The PointerEventData in m_pointers carries press, drag and hover state between frames: Press
 * fills it, Drag advances it and Release clears it, while HandleEnterExit keeps the hover chain.
 * GetEventHandler picks the receiving object, and Execute calls the live handlers on it, logging
 * their exceptions so that one failure doesn't stop the rest.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Routes touches to UI handlers at the start of each frame, before any update: for every touch it finds the
/// top-most raycast target (canvases by sorting order, then hierarchy order; canvas groups that do not block
/// raycasts, hidden views and masks let it through) and sends down, up, click, enter, exit, drag and drop events
/// to the first object up the parent chain that handles each. It answers <see cref="Input.IsPointerOverUi"/>:
/// a finger is over the UI when its touch this frame hit a raycast target. The mouse wheel scrolls what is under
/// the mouse; hover (enter and exit without a press) follows the mouse when <see cref="MouseHover"/> is on.
/// </summary>
public sealed class UiEventSystem : WorldSystem
{
    /// <summary>
    /// These delegates are created once and let the generic Execute call each handler interface
    /// without allocating a delegate per event.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_potentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IDropHandler, PointerEventData> s_drop = static (h, e) => h.OnDrop(e);
    private static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, e) => h.OnScroll(e);

    private readonly Dictionary<int, PointerEventData> m_pointers = new();
    private readonly HashSet<int> m_overUi = new();
    private readonly List<int> m_seen = new();
    private readonly List<int> m_stale = new();
    private readonly List<Component> m_handlers = new();
    private CanvasSystem m_canvases = null!;

    public override int Order => -190;

    /// <summary>Pixels a press must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Pointer 0 hovers at the mouse position without a press (set by hosts with a mouse).</summary>
    public bool MouseHover { get; set; }

    /// <summary>The state of a pointer by finger id, once it has been seen.</summary>
    public PointerEventData? GetPointer(int fingerId) => m_pointers.GetValueOrDefault(fingerId);

    /// <summary>Whether the finger's touch this frame (or the hovering mouse for finger 0) is over a raycast target.</summary>
    public bool IsPointerOverUi(int fingerId) => m_overUi.Contains(fingerId);

    /// <summary>The object that would receive events of type <typeparamref name="T"/> for a hit on <paramref name="start"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class
    {
        // The walk begins at the hit object itself, so the nearest handler wins: a hit on a label
        // inside a button reaches the button when the label has no handler of that type. A null
        // start gives null.
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    protected internal override void OnCreated()
    {
        m_canvases = World.GetSystem<CanvasSystem>();
        World.Input.PointerOverUiQuery = IsPointerOverUi;
    }

    protected internal override void OnFrameStart()
    {
        m_overUi.Clear();
        m_seen.Clear();
        var touches = World.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            m_seen.Add(touch.FingerId);
            ProcessTouch(touch);
        }

        // Hover and finger 0 share one pointer state, so a touch by finger 0 this frame takes the
        // place of hovering.
        if (MouseHover && !m_seen.Contains(0))
        {
            ProcessHover(World.Input.MousePosition);
        }

        if (World.Input.ScrollDelta != 0f)
        {
            ProcessScroll(World.Input.MousePosition, World.Input.ScrollDelta);
        }

        // Ids are collected first and removed in a second loop, so m_pointers isn't changed while
        // it is enumerated. Pointer 0 is kept while MouseHover is on; once that is turned off it
        // goes stale like the others and gets its exit events.
        m_stale.Clear();
        foreach (var pair in m_pointers)
        {
            if (!m_seen.Contains(pair.Key) && !(pair.Key == 0 && MouseHover))
            {
                m_stale.Add(pair.Key);
            }
        }

        foreach (var id in m_stale)
        {
            var data = m_pointers[id];
            // The finger vanished with a press or drag still open. Releasing over null sends up
            // and, for a running drag, end drag, but no click or drop, because no handler is found
            // for a null hit.
            if (data.PointerPress != null || data.PointerDrag != null)
            {
                Release(data, null);
            }

            HandleEnterExit(data, null);
            m_pointers.Remove(id);
        }
    }

    protected internal override void OnDispose()
    {
        // Delegates compare equal when target and method match, so this clears the query only if
        // it is still the one this system installed.
        if (World.Input.PointerOverUiQuery == IsPointerOverUi)
        {
            World.Input.PointerOverUiQuery = null;
        }
    }

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLiveHandler(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A Behaviour must be active and enabled to receive events; other components only need to
    /// exist.
    /// </summary>
    private static bool IsLiveHandler(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);

    private PointerEventData Pointer(int id)
    {
        if (!m_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            m_pointers[id] = data;
        }

        return data;
    }

    private void ProcessTouch(Touch touch)
    {
        var data = Pointer(touch.FingerId);
        data.Reset();
        // Must be computed before Position is overwritten. A new touch has no earlier position to
        // compare with, so its delta is zero.
        data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        var hit = m_canvases.Raycast(touch.Position);
        data.CurrentRaycast = hit;
        var hitObject = hit?.SceneObject;
        if (hit != null)
        {
            m_overUi.Add(touch.FingerId);
        }

        if (touch.Phase == TouchPhase.Began)
        {
            HandleEnterExit(data, hitObject);
            Press(data, hitObject);
        }

        if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary or TouchPhase.Began)
        {
            HandleEnterExit(data, hitObject);
            Drag(data);
        }

        // Release runs before the exit events, so up and click handlers are called while the
        // object still counts as hovered.
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(data, hitObject);
            // With MouseHover on, pointer 0 goes on hovering after the press ends, so it keeps its
            // hover chain.
            if (!(touch.FingerId == 0 && MouseHover))
            {
                HandleEnterExit(data, null);
            }
        }
    }

    private void ProcessHover(Vector2 position)
    {
        var data = Pointer(0);
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = m_canvases.Raycast(position);
        data.CurrentRaycast = hit;
        if (hit != null)
        {
            m_overUi.Add(0);
        }

        HandleEnterExit(data, hit?.SceneObject);
    }

    /// <summary>
    /// Scrolling uses a separate pointer, -1, so it leaves the press and hover state of finger 0
    /// alone. That id isn't added to m_seen, so the stale pass drops the pointer in the same frame.
    /// </summary>
    private void ProcessScroll(Vector2 position, float delta)
    {
        var hit = m_canvases.Raycast(position);
        var target = GetEventHandler<IScrollHandler>(hit?.SceneObject);
        if (target == null)
        {
            return;
        }

        var data = Pointer(-1);
        data.Reset();
        data.Position = position;
        data.ScrollDelta = new Vector2(0f, delta);
        Execute(target, data, s_scroll);
    }

    private void Press(PointerEventData data, SceneObject? hitObject)
    {
        // The press state is reset before any handler runs, so handlers see values for this press
        // and not the previous one.
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        var pressed = ExecuteHierarchy(hitObject, data, s_down);
        // With no down handler in the chain, the click handler becomes the pressed object, so
        // objects that only handle clicks can still be clicked.
        pressed ??= GetEventHandler<IPointerClickHandler>(hitObject);
        data.PointerPress = pressed;
        data.RawPointerPress = hitObject;
        data.PointerDrag = GetEventHandler<IDragHandler>(hitObject);
        if (data.PointerDrag != null)
        {
            // Runs after UseDragThreshold is set to true, so a handler can turn it off here and
            // have the drag start at the first movement.
            Execute(data.PointerDrag, data, s_potentialDrag);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag == null)
        {
            return;
        }

        if (!data.Dragging)
        {
            // Squared lengths avoid a square root. With the default threshold of 10 the limit is
            // 100: a move of (6, 7) gives 85 and waits, while (6, 8) gives 100 and starts the
            // drag.
            var moved = (data.Position - data.PressPosition).LengthSquared();
            if (data.UseDragThreshold && moved < DragThreshold * DragThreshold)
            {
                return;
            }

            // Without the threshold, a finger that hasn't moved still must not start a drag; this
            // also covers the Drag call made in the same frame as the press.
            if (moved <= 0f && data.Delta == Vector2.Zero)
            {
                return;
            }

            Execute(data.PointerDrag, data, s_beginDrag);
            data.Dragging = true;
        }

        // A drag taken by another object cancels the press: a button inside a scrolling list gets
        // up but no click once the list starts to drag. When one object handles both, the press
        // stays open.
        if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
        {
            Execute(data.PointerPress, data, s_up);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.PointerDrag != null)
        {
            Execute(data.PointerDrag, data, s_drag);
        }
    }

    /// <summary>
    /// Ends a press in a fixed order: up, then either click or drop, then end drag. The state is
    /// cleared last because the handlers receive it through data.
    /// </summary>
    private void Release(PointerEventData data, SceneObject? hitObject)
    {
        if (data.PointerPress != null)
        {
            Execute(data.PointerPress, data, s_up);
        }

        var clickHandler = GetEventHandler<IPointerClickHandler>(hitObject);
        // A click needs the release to resolve to the same object that was pressed. If a child
        // took the down event but only its parent handles clicks, the two differ and no click is
        // sent.
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            var now = World.Time.UnscaledTime;
            // Clicks less than 0.3 seconds after the previous one add up. On one pointer state,
            // clicks at 5.0, 5.2 and 5.9 give counts of 1, 2 and 1.
            data.ClickCount = now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
            data.ClickTime = (float)now;
            Execute(data.PointerPress, data, s_click);
        }
        else if (data.PointerDrag != null && data.Dragging)
        {
            ExecuteHierarchy(hitObject, data, s_drop);
        }

        if (data.PointerDrag != null && data.Dragging)
        {
            Execute(data.PointerDrag, data, s_endDrag);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    /// <summary>
    /// Moves the hover from the old object to the new one, notifying whole parent chains. A null
    /// newEnter exits everything hovered.
    /// </summary>
    private void HandleEnterExit(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter == null || data.PointerEnter == null)
        {
            for (var i = data.Hovered.Count - 1; i >= 0; i--)
            {
                Execute(data.Hovered[i], data, s_exit);
            }

            data.Hovered.Clear();
            if (newEnter == null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == newEnter)
        {
            return;
        }

        // Ancestors shared by both objects get no events. Moving from A to its sibling B under a
        // panel exits A and enters B, while the panel stays hovered. With no common ancestor, both
        // walks run up to the root.
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && t.SceneObject != common; t = t.Parent)
            {
                Execute(t.SceneObject, data, s_exit);
                data.Hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            Execute(t.SceneObject, data, s_enter);
            if (!data.Hovered.Contains(t.SceneObject))
            {
                data.Hovered.Add(t.SceneObject);
            }
        }
    }

    /// <summary>
    /// Climbs from a and returns the first object whose transform b lies under, or null when either
    /// is null or they share no ancestor.
    /// </summary>
    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the object that handled the event, or null if none did; Press relies on this to know
    /// what was pressed.
    /// </summary>
    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target != null)
        {
            Execute(target, data, call);
        }

        return target;
    }

    private void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // The shared list works as a stack, so a handler may trigger another Execute: the nested
        // call appends after this range and removes only its own entries. Copying the handlers
        // first also keeps the loop steady if a handler adds or removes components.
        var handlers = m_handlers;
        var start = handlers.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLiveHandler(components[i]))
            {
                handlers.Add(components[i]);
            }
        }

        var end = handlers.Count;
        for (var i = start; i < end; i++)
        {
            var handler = handlers[i];
            // Checked again because an earlier handler in this loop may have disabled or destroyed
            // this one.
            if (!IsLiveHandler(handler))
            {
                continue;
            }

            try
            {
                call((handler as T)!, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{handler.GetType().Name} UI event on '{target.Name}'");
            }
        }

        handlers.RemoveRange(start, end - start);
    }
}
