/*
 * Turns enabled canvases into laid-out rectangles, an ordered list of graphics and particle
 * systems, and finally batched vertices. Canvases register themselves and rectangles are queued as
 * dirty; UpdateLayout turns both into a set of subtrees to rebuild. BuildRenderList then walks
 * each root canvas, carrying inherited state down by value, and fills two sorted lists that
 * BuildDrawList merges. Layout has to come before the walk, because the walk reads world
 * rectangles for clipping. Raycasts use the lists as the last walk left them, while the draw list
 * and the visible-item queries refresh both steps first.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The canvases of a world. At the start of each frame (before the event system) and again after the late
/// updates it places root canvases over the screen and lays out what changed since its last pass (the layout
/// roots of marked rectangles; a whole canvas when it is new, resized or the fonts or safe area changed, see
/// <see cref="LayoutRebuilder"/>); it keeps the graphics in draw order
/// (root canvases by sorting order, then hierarchy order; nested canvases that override sorting by their own
/// order) with what canvas groups, views and masks add, for drawing, raycasts and queries. Particle systems under
/// a canvas draw in the same order, after the graphic on their own object (see <see cref="UiParticleMesh"/>).
/// </summary>
public sealed class CanvasSystem : WorldSystem
{
    private static readonly Comparison<UiRenderItem> s_byOrder = static (a, b) => UiPlacement.Compare(a.Place, b.Place);

    private static readonly Comparison<UiParticleItem> s_particlesByOrder = static (a, b) => UiPlacement.Compare(a.Place, b.Place);

    /// <summary>
    /// Index is the canvas's position in m_canvases. It breaks ties because List.Sort is not
    /// stable, so canvases with equal sorting orders would otherwise have no fixed order.
    /// </summary>
    private static readonly Comparison<(Canvas Canvas, int Index)> s_canvasOrder = static (a, b) =>
    {
        var c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    // Passes over one changed subtree until nothing moves (nested fitters settle one level per pass).
    private const int MaxLayoutPasses = 4;

    /// <summary>
    /// Kept in registration order, which decides the order of root canvases with equal sorting
    /// orders.
    /// </summary>
    private readonly List<Canvas> m_canvases = new();
    private readonly List<(Canvas Canvas, int Index)> m_roots = new();
    private readonly List<UiRenderItem> m_items = new();
    private readonly List<UiParticleItem> m_particleItems = new();
    /// <summary>
    /// Graphics whose fade is still running; an entry leaves once AdvanceFade returns false or the
    /// graphic is destroyed.
    /// </summary>
    private readonly List<Graphic> m_fading = new();
    private readonly UiDrawList m_drawList = new();
    /// <summary>
    /// Rectangles queued since the last pass. Whoever empties this list must also reset LayoutDirty
    /// on each entry.
    /// </summary>
    private readonly List<RectTransform> m_dirty = new();
    /// <summary>
    /// Subtrees to rebuild in the current pass. m_buildSet holds the same transforms, to reject
    /// duplicates and to find queued ancestors quickly.
    /// </summary>
    private readonly List<Transform> m_build = new();
    private readonly HashSet<Transform> m_buildSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> m_rootSet = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Size in canvas units at which each root was last queued for full layout. A missing entry or
    /// a different size queues the whole canvas again.
    /// </summary>
    private readonly Dictionary<Canvas, Vector2> m_laidOut = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> m_stale = new();
    private Rect? m_safeArea;
    private int m_fontVersion = -1;
    /// <summary>
    /// Shared by graphics and particle systems so both can be placed in one order; restarts at 0 on
    /// every BuildRenderList.
    /// </summary>
    private int m_sequence;

    public override int Order => -200;

    /// <summary>Subtree layout passes run so far (for tests and benches).</summary>
    internal int LayoutPasses { get; private set; }

    /// <summary>The canvases enabled in the world, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>The last built draw list.</summary>
    public UiDrawList DrawList => m_drawList;

    /// <summary>Lays every root canvas out in full on each pass, as a reference for the incremental layout (benches, tests).</summary>
    public bool AlwaysFullLayout { get; set; }

    /// <summary>Places root canvases and lays out what changed since the last pass, now.</summary>
    public void UpdateLayout()
    {
        CollectRoots();
        // Compared before the two fields below are overwritten; afterwards the values would match
        // and the change would go unnoticed.
        var everything = AlwaysFullLayout || Font.MetricsVersion != m_fontVersion || m_safeArea != World.Screen.SafeArea;
        m_fontVersion = Font.MetricsVersion;
        m_safeArea = World.Screen.SafeArea;
        m_build.Clear();
        m_buildSet.Clear();
        m_rootSet.Clear();
        for (var i = 0; i < m_roots.Count; i++)
        {
            var canvas = m_roots[i].Canvas;
            // Placement sets the root's position and scale, so it precedes the rebuild of anything
            // below it.
            canvas.PlaceOnScreen();
            var transform = canvas.Transform;
            m_rootSet.Add(transform);
            var size = canvas.Size;
            // Sizes are in canvas units, not pixels. With reference 540 x 960 and match 0.5, a
            // 1080 x 1920 screen has scale 2 and size 540 x 960, the same as a 540 x 960 screen,
            // so that switch needs no full layout. At 1080 x 2400 the scale is about 2.236 and the
            // size about 483 x 1073, which does.
            if (everything || !m_laidOut.TryGetValue(canvas, out var laidOut) || laidOut != size)
            {
                m_laidOut[canvas] = size;
                AddBuild(transform);
            }
        }

        // Relies on m_rootSet, which the loop above has just filled for this pass.
        ForgetStaleCanvases();
        for (var i = 0; i < m_dirty.Count; i++)
        {
            var rect = m_dirty[i];
            // Reset even for rectangles skipped below, since their entry leaves the queue either
            // way.
            rect.LayoutDirty = false;
            if (rect.IsDestroyed || !rect.IsAttached || rect.SceneObject.World != World)
            {
                continue;
            }

            // A rectangle switched off still changes the group it left.
            var root = LayoutRebuilder.LayoutRoot(rect.Transform);
            if (root.SceneObject.ActiveInHierarchy)
            {
                AddBuild(root);
            }
        }

        // Emptied before the rebuilds start, so a rectangle marked while they run stays queued for
        // the next pass.
        m_dirty.Clear();
        for (var i = 0; i < m_build.Count; i++)
        {
            var root = m_build[i];
            // Drops subtrees that a queued ancestor already covers, and those that hang under no
            // current root canvas.
            if (!UnderRootCanvas(root))
            {
                continue;
            }

            if (AlwaysFullLayout)
            {
                LayoutRebuilder.Rebuild(root);
                LayoutPasses++;
            }
            else
            {
                // Adds the number of passes the rebuild reports, at most MaxLayoutPasses being
                // asked for, whereas the full mode above counts one per subtree.
                LayoutPasses += LayoutRebuilder.RebuildSettled(root, MaxLayoutPasses);
            }
        }

        m_build.Clear();
        m_buildSet.Clear();
    }

    /// <summary>Lays out and rebuilds the list of everything the canvases draw this frame.</summary>
    public UiDrawList BuildDrawList()
    {
        UpdateLayout();
        BuildRenderList();
        var list = m_drawList;
        list.Clear();
        list.ScreenWidth = World.Screen.Width;
        list.ScreenHeight = World.Screen.Height;
        // Cursor of a merge: both lists are sorted by the same comparison. If one canvas has
        // graphics numbered 0 and 2 and a particle system numbered 1, the particles are emitted
        // when graphic 2 is reached.
        var next = 0;
        for (var i = 0; i < m_items.Count; i++)
        {
            var item = m_items[i];
            for (; next < m_particleItems.Count && Before(m_particleItems[next], item); next++)
            {
                AddParticles(list, m_particleItems[next]);
            }

            if (item.Hidden || item.Place.Alpha <= 0f)
            {
                continue;
            }

            var graphic = item.Graphic;
            var tint = graphic.Tint;
            // Inherited alpha scales the graphic's own: a tint of 0.5 under a group of 0.5 draws
            // at 0.25.
            tint.a *= item.Place.Alpha;
            if (tint.a <= 0f)
            {
                continue;
            }

            var vertices = graphic.DrawnVertices(item.Place.Offset, tint);
            if (vertices.Length == 0)
            {
                continue;
            }

            // Taken before the vertices are appended, because the batch refers to them by their
            // first index in the list.
            var start = list.VertexCount;
            list.AddRange(vertices);
            AddBatch(list, graphic.DrawKind, graphic.DrawTexture, graphic.Material, item.Place, start, vertices.Length);
        }

        // Particle systems ordered after the last graphic have no graphic to trigger them in the
        // loop above.
        for (; next < m_particleItems.Count; next++)
        {
            AddParticles(list, m_particleItems[next]);
        }

        return list;
    }

    /// <summary>The top-most graphic that catches touches at a screen point (origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // Searches the existing list from the top down without refreshing it. Hidden and the
        // placement's alpha are not consulted, so a mask whose graphic is not shown can still
        // catch touches.
        for (var i = m_items.Count - 1; i >= 0; i--)
        {
            var item = m_items[i];
            // Raycastable was fixed during the walk, but the other two are read now, so a graphic
            // disabled since then is skipped.
            if (!item.Raycastable || !item.Graphic.RaycastTarget || !item.Graphic.IsActiveAndEnabled)
            {
                continue;
            }

            // Clips already include the view offset, so the screen point is compared with them
            // unchanged.
            if (item.Place.HasClip && !Inside(item.Place.Clip, screenPoint))
            {
                continue;
            }

            // The graphic's own geometry lacks the view offset, so the point is moved back
            // instead. With an offset of 100 in X, a touch at 150 is tested at 50.
            if (item.Graphic.Raycast(screenPoint - item.Place.Offset))
            {
                return item.Graphic;
            }
        }

        return null;
    }

    /// <summary>Every raycast target at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        for (var i = m_items.Count - 1; i >= 0; i--)
        {
            var item = m_items[i];
            if (item.Raycastable && item.Graphic.RaycastTarget && item.Graphic.IsActiveAndEnabled
                && (!item.Place.HasClip || Inside(item.Place.Clip, screenPoint)) && item.Graphic.Raycast(screenPoint - item.Place.Offset))
            {
                results.Add(item.Graphic);
            }
        }
    }

    /// <summary>Texts shown now (enabled, on active canvases, not hidden by views, groups at alpha 0 or masks), bottom to top.</summary>
    public List<UiTextInfo> VisibleTexts()
    {
        UpdateLayout();
        BuildRenderList();
        var texts = new List<UiTextInfo>();
        foreach (var item in m_items)
        {
            // Unlike VisibleGraphics, this also counts the text's own colour alpha.
            if (item.Graphic is not Text text || item.Hidden || item.Place.Alpha * text.Tint.a * text.Color.a <= 0f)
            {
                continue;
            }

            var shown = text.DisplayedText;
            if (shown.Length == 0)
            {
                continue;
            }

            var rect = text.RectTransform.GetWorldRect();
            rect.x += item.Place.Offset.X;
            rect.y += item.Place.Offset.Y;
            if (item.Place.HasClip)
            {
                rect = UiRects.Intersect(rect, item.Place.Clip);
                // Text lying entirely outside its clip is left out, not reported with an empty
                // rectangle.
                if (rect.width <= 0f || rect.height <= 0f)
                {
                    continue;
                }
            }

            var color = text.Color * text.Tint;
            color.a *= item.Place.Alpha;
            texts.Add(new UiTextInfo(shown, rect, color, text));
        }

        return texts;
    }

    /// <summary>Graphics shown now, bottom to top (for tests and tools).</summary>
    public List<Graphic> VisibleGraphics()
    {
        UpdateLayout();
        BuildRenderList();
        var graphics = new List<Graphic>();
        foreach (var item in m_items)
        {
            // Clipping is not tested here, so a graphic scrolled out of its mask is still listed.
            if (!item.Hidden && item.Place.Alpha * item.Graphic.Tint.a > 0f)
            {
                graphics.Add(item.Graphic);
            }
        }

        return graphics;
    }

    /// <summary>
    /// A canvas enabled again goes to the end of the list, and so behind others with the same
    /// sorting order.
    /// </summary>
    internal void Register(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas))
        {
            m_canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    /// <summary>
    /// Only queues the rectangle; the work happens in the next UpdateLayout, which also resets the
    /// flag.
    /// </summary>
    internal void MarkLayoutDirty(RectTransform rect) => m_dirty.Add(rect);

    /// <summary>
    /// One entry per graphic, so that a fade advances once per frame however often it is added.
    /// </summary>
    internal void AddFading(Graphic graphic)
    {
        if (!m_fading.Contains(graphic))
        {
            m_fading.Add(graphic);
        }
    }

    /// <summary>Refreshes the draw-order list used by raycasts.</summary>
    internal void BuildRenderList()
    {
        m_items.Clear();
        m_particleItems.Clear();
        m_sequence = 0;
        CollectRoots();
        for (var i = 0; i < m_roots.Count; i++)
        {
            var canvas = m_roots[i].Canvas;
            var state = new WalkState
            {
                Root = canvas,
                Canvas = canvas,
                Alpha = 1f,
                Interactable = true,
                BlocksRaycasts = true,
                SortOrder = canvas.SortingOrder,
            };
            // The state is copied into the call, so each root starts from the values above.
            Walk(canvas.Transform, state);
        }

        // The walk meets nested canvases in hierarchy order, so overridden sorting needs this
        // step. A nested canvas of order 5 inside a root of order 0 is walked before a root of
        // order 2, but has to be drawn after it.
        m_items.Sort(s_byOrder);
        m_particleItems.Sort(s_particlesByOrder);
    }

    protected internal override void OnCreated()
    {
        World.GetSystem<UiEventSystem>();
    }

    protected internal override void OnFrameStart()
    {
        if (m_canvases.Count == 0)
        {
            // Nothing to lay out: a canvas enabled later is laid out in full.
            m_items.Clear();
            // Empties the queue although nothing was laid out, and resets the flags along with it.
            ForgetDirty();
            return;
        }

        UpdateLayout();
        BuildRenderList();
    }

    protected internal override void OnAfterLateUpdate()
    {
        var time = World.Time;
        // Runs backwards so that RemoveAt does not shift an entry that is yet to be visited.
        for (var i = m_fading.Count - 1; i >= 0; i--)
        {
            var graphic = m_fading[i];
            if (graphic.IsDestroyed || !graphic.AdvanceFade(time.DeltaTime, time.UnscaledDeltaTime))
            {
                m_fading.RemoveAt(i);
            }
        }

        // Picks up what the frame's updates changed, so later raycasts see current positions.
        // Vertices are not built here; that waits for BuildDrawList.
        if (m_canvases.Count > 0)
        {
            UpdateLayout();
            BuildRenderList();
        }
    }

    protected internal override void OnObjectDestroying(SceneObject obj)
    {
        for (var i = m_canvases.Count - 1; i >= 0; i--)
        {
            // IsAttached is tested before SceneObject is read. The canvas's entry in m_laidOut
            // stays until the next ForgetStaleCanvases.
            if (m_canvases[i].IsAttached && m_canvases[i].SceneObject == obj)
            {
                m_canvases.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two rectangles hits both.
    /// </summary>
    private static bool Inside(Rect rect, Vector2 p) => p.X >= rect.XMin && p.X <= rect.XMax && p.Y >= rect.YMin && p.Y <= rect.YMax;

    private static bool Before(in UiParticleItem particles, in UiRenderItem graphic) => UiPlacement.Compare(particles.Place, graphic.Place) < 0;

    private static void AddParticles(UiDrawList list, in UiParticleItem item)
    {
        var system = item.System;
        if (item.Place.Alpha <= 0f || system.ParticleCount == 0 || system.IsDestroyed)
        {
            return;
        }

        var start = list.VertexCount;
        UiParticleMesh.Append(list, system, item.Place.Alpha, item.Place.Offset);
        // The particle count does not tell how many vertices were written, so the list's growth is
        // measured, and no empty batch is added.
        if (list.VertexCount > start)
        {
            AddBatch(list, UiDrawKind.Solid, null, null, item.Place, start, list.VertexCount - start);
        }
    }

    /// <summary>
    /// Extends the last batch when kind, texture, clip and material match and the vertices follow
    /// on directly: 0 to 5 plus 6 more starting at 6 becomes one batch of 12. Earlier batches are
    /// not searched, because joining one would change the draw order. A merged batch keeps the
    /// canvas of its first piece.
    /// </summary>
    private static void AddBatch(UiDrawList list, UiDrawKind kind, object? texture, UiMaterial? material, in UiPlacement place, int start, int count)
    {
        var hasClip = place.HasClip;
        var clip = place.Clip;
        var batches = list.Batches;
        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && last.HasClip == hasClip
                && (!hasClip || last.Clip == clip) && ReferenceEquals(last.Material, material)
                && last.Start + last.Count == start)
            {
                batches[^1] = last with { Count = last.Count + count };
                return;
            }
        }

        batches.Add(new UiDrawBatch(kind, texture, start, count, hasClip, clip, material, place.Canvas));
    }

    private void AddBuild(Transform root)
    {
        if (m_buildSet.Add(root))
        {
            m_build.Add(root);
        }
    }

    /// <summary>Whether <paramref name="root"/> is inside a root canvas laid out now and not inside another subtree to lay out.</summary>
    private bool UnderRootCanvas(Transform root)
    {
        for (var t = root; t != null; t = t.Parent)
        {
            // The subtree itself is in the set too, hence the exclusion. With canvas C and panel P
            // below it both queued, P finds C here and is dropped, while C passes on to the root
            // test and is kept.
            if (t != root && m_buildSet.Contains(t))
            {
                return false;
            }

            if (m_rootSet.Contains(t))
            {
                return true;
            }
        }

        return false;
    }

    private void ForgetDirty()
    {
        for (var i = 0; i < m_dirty.Count; i++)
        {
            m_dirty[i].LayoutDirty = false;
        }

        m_dirty.Clear();
    }

    private void ForgetStaleCanvases()
    {
        // A canvas that is no longer a root is laid out in full when it is one again.
        m_stale.Clear();
        foreach (var canvas in m_laidOut.Keys)
        {
            // IsDestroyed comes first so that Transform is not read from a destroyed canvas.
            if (canvas.IsDestroyed || !m_rootSet.Contains(canvas.Transform))
            {
                m_stale.Add(canvas);
            }
        }

        for (var i = 0; i < m_stale.Count; i++)
        {
            m_laidOut.Remove(m_stale[i]);
        }

        m_stale.Clear();
    }

    /// <summary>
    /// Run again by both the layout and the render list, so each sees canvases enabled, disabled or
    /// reparented in between.
    /// </summary>
    private void CollectRoots()
    {
        m_roots.Clear();
        for (var i = 0; i < m_canvases.Count; i++)
        {
            var canvas = m_canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            m_roots.Add((canvas, i));
        }

        m_roots.Sort(s_canvasOrder);
    }

    /// <summary>
    /// Visits a node before its children, so a parent gets a lower sequence number and lies beneath
    /// them. Because the state is a copy, changes made here reach this node and its descendants but
    /// not its siblings. The components are all read before anything is listed, so a group placed
    /// after a graphic on the same object still affects it.
    /// </summary>
    private void Walk(Transform node, WalkState state)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        Selectable? selectable = null;
        var clips = false;
        var showGraphic = true;
        var particles = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The root is excluded because its sorting order already seeded the state. A
                // nested canvas that is off ends the walk for its whole subtree.
                case Canvas canvas when canvas != state.Root:
                    if (!canvas.IsActiveAndEnabled)
                    {
                        return;
                    }

                    if (canvas.OverrideSorting)
                    {
                        state.SortOrder = canvas.SortingOrder;
                        state.Canvas = canvas;
                    }

                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    // A fresh group replaces what came from above, including alpha contributed by
                    // views. Under an alpha of 0.5, a group of 0.8 gives 0.8 here and 0.4 in the
                    // other branch.
                    if (group.IgnoreParentGroups)
                    {
                        state.Alpha = group.Alpha;
                        state.Interactable = group.Interactable;
                        state.BlocksRaycasts = group.BlocksRaycasts;
                    }
                    else
                    {
                        state.Alpha *= group.Alpha;
                        state.Interactable &= group.Interactable;
                        state.BlocksRaycasts &= group.BlocksRaycasts;
                    }

                    break;
                case UiView view when view.IsActiveAndEnabled:
                    if (view.Visibility == UiVisibility.NotVisible)
                    {
                        return;
                    }

                    state.Alpha *= view.Alpha;
                    state.Offset += view.WorldOffset;
                    // A hiding view is still drawn but takes no touches. This has its own flag
                    // because a group ignoring its parents would overwrite BlocksRaycasts.
                    if (view.Visibility == UiVisibility.Hiding)
                    {
                        state.ViewBlocked = true;
                    }

                    break;
                case Graphic g when graphic == null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case Mask mask when mask.IsActiveAndEnabled:
                    clips = true;
                    showGraphic = mask.ShowMaskGraphic;
                    break;
                case RectMask rectMask when rectMask.IsActiveAndEnabled:
                    clips = true;
                    break;
                // Taken even when disabled, so its group state stays current as well.
                case Selectable s when selectable == null:
                    selectable = s;
                    break;
                // Counts only on an object that has a canvas. The value is assigned, not combined,
                // so an enabled raycaster on a nested canvas restores touches below a disabled
                // one.
                case GraphicRaycaster raycaster when raycaster.IsAttached && raycaster.SceneObject.GetComponent<Canvas>() != null:
                    state.RaycasterOff = !raycaster.Enabled;
                    break;
                case ParticleSystem:
                    particles = true;
                    break;
            }
        }

        // Hands over the combined group state. Selectables in subtrees the walk leaves early are
        // not updated.
        selectable?.SetGroupsAllowInteraction(state.Interactable);
        var place = new UiPlacement
        {
            Canvas = state.Canvas,
            Alpha = state.Alpha,
            Offset = state.Offset,
            Clip = state.Clip,
            HasClip = state.HasClip,
            SortOrder = state.SortOrder,
        };
        if (graphic != null)
        {
            place.Sequence = m_sequence++;
            m_items.Add(new UiRenderItem
            {
                Graphic = graphic,
                Place = place,
                Raycastable = state.BlocksRaycasts && !state.ViewBlocked && !state.RaycasterOff,
                Hidden = !showGraphic,
            });
        }

        // Numbered after the object's graphic, which puts its particles on top of that graphic.
        // The flag spares objects without particle systems a second scan.
        for (var i = 0; particles && i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && system.rendererEnabled && system.IsActiveAndEnabled)
            {
                place.Sequence = m_sequence++;
                m_particleItems.Add(new UiParticleItem { System = system, Place = place });
            }
        }

        // Applied after this object's own items were added, so a mask clips its descendants but
        // not its own graphic or particles.
        if (clips)
        {
            var rect = obj.GetComponent<RectTransform>();
            if (rect != null)
            {
                var bounds = rect.GetWorldRect();
                bounds.x += state.Offset.X;
                bounds.y += state.Offset.Y;
                // Nested masks only narrow the clip: 0 to 100 and 50 to 200 along X leave 50 to
                // 100.
                state.Clip = state.HasClip ? UiRects.Intersect(state.Clip, bounds) : bounds;
                state.HasClip = true;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), state);
        }
    }

    /// <summary>
    /// Must stay a value type: Walk edits its parameter freely, and a shared instance would leak
    /// one child's alpha, offset and clip into the next.
    /// </summary>
    private struct WalkState
    {
        /// <summary>
        /// Stays the same for the whole walk, whereas Canvas changes to a nested canvas that
        /// overrides sorting.
        /// </summary>
        public Canvas Root;
        public Canvas Canvas;
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        public bool ViewBlocked;
        public bool RaycasterOff;
        /// <summary>
        /// Sum of the view offsets from the root down to this node, in world units.
        /// </summary>
        public Vector2 Offset;
        public Rect Clip;
        public bool HasClip;
        public int SortOrder;
    }
}
