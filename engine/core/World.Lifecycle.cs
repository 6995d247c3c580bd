/*
 * Brings scene objects into the world, decides which behaviours are live, and takes both out
 * again. Trees join first, with their flags set from the parent down; their behaviours are then
 * sorted and created, and RefreshLiveState puts them in the callback lists and queues their start.
 * Switching an object on or off and re-parenting both go through RefreshActive, which ends in the
 * same RefreshLiveState. Destroy only marks and queues: ProcessDestroys does the work at the end
 * of the frame, while DestroyNow does it at once. User callbacks may re-enter this code, so state
 * is set before a callback runs and lists are copied or lent.
 */
namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// A behaviour joins these six lists when it becomes live and leaves them when it stops being
    /// live, and is entered just in those its Callbacks flags name.
    /// </summary>
    private readonly OrderedBehaviourList m_update = new();
    private readonly OrderedBehaviourList m_lateUpdate = new();
    private readonly OrderedBehaviourList m_fixedUpdate = new();
    private readonly OrderedBehaviourList m_gui = new();
    private readonly OrderedBehaviourList m_pause = new();
    private readonly OrderedBehaviourList m_quit = new();
    /// <summary>
    /// Live behaviours still waiting for OnStart; IsStartQueued keeps a behaviour from being
    /// entered twice.
    /// </summary>
    private readonly List<Behaviour> m_startQueue = new();
    /// <summary>
    /// The round RunStarts is working through, kept apart so that OnStart can enable other
    /// behaviours and so grow m_startQueue meanwhile.
    /// </summary>
    private readonly List<Behaviour> m_startBatch = new();
    private readonly List<EngineObject> m_destroyQueue = new();
    /// <summary>
    /// At is on the scaled clock Time.Time, so these entries wait longer in slow motion and stand
    /// still at a time scale of 0.
    /// </summary>
    private readonly List<(EngineObject Obj, double At)> m_delayedDestroys = new();
    private readonly Stack<List<Behaviour>> m_spareBehaviours = new();
    private readonly Stack<List<SceneObject>> m_spareNodes = new();

    /// <summary>
    /// List.Sort is not stable, so equal orders are settled by CreationIndex. Behaviours with
    /// (order, index) of (0, 7), (0, 3) and (-5, 9) run as 9, 3, 7.
    /// </summary>
    private static readonly Comparison<Behaviour> s_byOrder = static (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    };

    /// <summary>Number of behaviours receiving per-frame updates (for diagnostics and benchmarks).</summary>
    public int UpdatingCount => m_update.Count;

    /// <summary>
    /// The object enters as a root, so its own switch alone decides whether it is active. No
    /// behaviour is created here; that comes through OnComponentAdded.
    /// </summary>
    internal void AttachNew(SceneObject obj)
    {
        obj.World = this;
        obj.Scene = ActiveScene;
        ActiveScene.AddRoot(obj);
        obj.ActiveInHierarchy = obj.ActiveSelf;
    }

    /// <summary>
    /// On an inactive object the behaviour is prepared but not created; RefreshActive creates it
    /// when the object first becomes active.
    /// </summary>
    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour behaviour)
        {
            return;
        }

        Prepare(behaviour);
        if (component.SceneObject.ActiveInHierarchy)
        {
            Create(behaviour);
        }
    }

    /// <summary>
    /// Brings detached object trees (built by a loader or a clone) into the world: all nodes join
    /// <paramref name="scene"/> (or <paramref name="parent"/>), then the behaviours of active objects are
    /// created and enabled, all of them by class order.
    /// </summary>
    internal void Activate(IReadOnlyList<SceneObject> roots, Scene scene, Transform? parent)
    {
        var behaviours = RentBehaviours();
        for (var i = 0; i < roots.Count; i++)
        {
            // Every root joins before the first callback runs, so an OnCreated in one tree finds
            // the other trees in place, and the sort in CreateJoined spans them all.
            JoinRoot(roots[i], scene, parent, behaviours);
        }

        CreateJoined(behaviours);
    }

    /// <summary>One tree of <see cref="Activate(IReadOnlyList{SceneObject}, Scene, Transform?)"/>.</summary>
    internal void Activate(SceneObject root, Scene scene, Transform? parent)
    {
        var behaviours = RentBehaviours();
        JoinRoot(root, scene, parent, behaviours);
        CreateJoined(behaviours);
    }

    /// <summary>
    /// Recomputes the active flags from this object down, then creates, enables or disables the
    /// behaviours on the nodes whose flag changed.
    /// </summary>
    internal void RefreshActive(SceneObject obj)
    {
        if (obj.World != this)
        {
            return;
        }

        var parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var nowActive = obj.ActiveSelf && parentActive && !obj.IsDestroying;
        // An unchanged flag here is not enough to stop, since a direct child's flag may still
        // disagree with its own switch and this parent.
        if (nowActive == obj.ActiveInHierarchy && !HasMismatchBelow(obj))
        {
            return;
        }

        var changed = m_spareNodes.Count > 0 ? m_spareNodes.Pop() : new List<SceneObject>();
        // Flags for the whole subtree are settled before any callback, so a callback never sees it
        // half switched.
        SetActiveFlags(obj, parentActive, changed);
        var behaviours = RentBehaviours();
        for (var n = 0; n < changed.Count; n++)
        {
            var node = changed[n];
            if (!node.ActiveInHierarchy)
            {
                // Routines end before OnDisable is called on the node's behaviours.
                Routines.StopAllOn(node);
            }

            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && !b.IsDestroyed)
                {
                    behaviours.Add(b);
                }
            }
        }

        // Handed back before the callbacks below, so a nested RefreshActive can reuse the list.
        changed.Clear();
        m_spareNodes.Push(changed);
        behaviours.Sort(s_byOrder);
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (!behaviour.IsCreated)
            {
                // Checked again because a callback earlier in this loop may have switched the
                // object off.
                if (behaviour.SceneObject.ActiveInHierarchy)
                {
                    Create(behaviour);
                }
            }
            else
            {
                RefreshLiveState(behaviour);
            }
        }

        ReturnBehaviours(behaviours);
    }

    /// <summary>
    /// Acts only on a change of state: it compares what IsLive should be with what it is, so
    /// repeated calls do nothing and OnEnable and OnDisable alternate.
    /// </summary>
    internal void RefreshLiveState(Behaviour behaviour)
    {
        var obj = behaviour.SceneObject;
        var shouldLive = behaviour.IsCreated && behaviour.Enabled && !behaviour.IsDestroyed && obj.World == this && obj.ActiveInHierarchy;
        if (shouldLive == behaviour.IsLive)
        {
            return;
        }

        // Set before the callback, so a nested call from OnEnable or OnDisable compares against
        // the new state.
        behaviour.IsLive = shouldLive;
        if (shouldLive)
        {
            AddToLists(behaviour);
            // A behaviour switched off and on again before its start is still queued, so it is not
            // added a second time. Once started it is not queued again.
            if (!behaviour.IsStarted && !behaviour.IsStartQueued)
            {
                behaviour.IsStartQueued = true;
                m_startQueue.Add(behaviour);
            }

            Invoke(behaviour, static b => b.InvokeEnable(), "OnEnable");
        }
        else
        {
            RemoveFromLists(behaviour);
            Invoke(behaviour, static b => b.InvokeDisable(), "OnDisable");
        }
    }

    /// <summary>
    /// Runs after the transform links have changed, so Parent is already the new one. Root lists
    /// and scenes are put right first, then activity, which the new ancestors may alter.
    /// </summary>
    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.World != this)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        if (parent == null)
        {
            var scene = obj.Scene ?? ActiveScene;
            scene.AddRoot(obj);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
            SetSceneRecursive(obj, parent.SceneObject.Scene ?? ActiveScene);
            if (parent.SceneObject.World != this)
            {
                Log.Error($"'{obj.Name}' was parented under '{parent.SceneObject.Name}', which is not in the world");
            }
        }

        RefreshActive(obj);
    }

    internal void MoveToScene(SceneObject root, Scene scene)
    {
        // Must come before SetSceneRecursive, which overwrites the Scene that tells where to
        // remove the root from.
        root.Scene?.RemoveRoot(root);
        scene.AddRoot(root);
        SetSceneRecursive(root, scene);
    }

    /// <summary>
    /// The mark makes later calls no-ops and makes RefreshActive count a scene object as inactive;
    /// the callbacks wait for ProcessDestroys.
    /// </summary>
    internal void Destroy(EngineObject obj)
    {
        if (obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("A Transform cannot be destroyed; destroy its scene object instead");
            return;
        }

        obj.IsDestroying = true;
        m_destroyQueue.Add(obj);
    }

    internal void DestroyAfter(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }

        // A delay of 2 set at time 10 falls due at the end of the first frame where Time.Time is
        // 12 or more.
        m_delayedDestroys.Add((obj, Time.Time + delay));
    }

    internal void DestroyNow(EngineObject obj)
    {
        obj.IsDestroying = true;
        // Drops an entry left by an earlier Destroy. If ProcessDestroys has already copied the
        // object into its batch, the IsDestroyed test in PerformDestroy skips it there.
        m_destroyQueue.Remove(obj);
        PerformDestroy(obj);
    }

    /// <summary>
    /// An exception is logged and goes no further, so the caller still finishes its bookkeeping and
    /// the other behaviours still get their callbacks.
    /// </summary>
    private static void Invoke(Behaviour behaviour, Action<Behaviour> callback, string name)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{behaviour.GetType().Name}.{name} on '{SafeName(behaviour)}'");
        }
    }

    private static string SafeName(Component component) => component.IsAttached ? component.SceneObject.Name : "?";

    /// <summary>
    /// Must run before the behaviour is sorted or made live: s_byOrder reads Order, and AddToLists
    /// reads Callbacks.
    /// </summary>
    private static void Prepare(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        behaviour.Order = ExecutionOrder.Of(type);
        behaviour.Callbacks = BehaviourCallbackScan.Of(type);
    }

    /// <summary>
    /// Looks one level down only; SetActiveFlags does the full walk once a mismatch is found.
    /// </summary>
    private static bool HasMismatchBelow(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var expected = child.SceneObject.ActiveSelf && obj.ActiveInHierarchy;
            if (expected != child.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Sets state and gathers behaviours without calling any of them. A node is done before its
    /// children because their active flag builds on its own.
    /// </summary>
    private void Join(SceneObject node, Scene scene, bool parentActive, List<Behaviour> behaviours)
    {
        node.World = this;
        node.Scene = scene;
        node.ActiveInHierarchy = parentActive && node.ActiveSelf;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                Prepare(behaviour);
                behaviours.Add(behaviour);
            }
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Join(children[i].SceneObject, scene, node.ActiveInHierarchy, behaviours);
        }
    }

    private void JoinRoot(SceneObject root, Scene scene, Transform? parent, List<Behaviour> behaviours)
    {
        if (parent != null)
        {
            parent.AttachChildRaw(root.Transform);
        }
        else
        {
            scene.AddRoot(root);
        }

        var parentActive = parent == null || parent.SceneObject.ActiveInHierarchy;
        // The parent's scene wins over the one passed in, which serves for roots and for a parent
        // that has no scene.
        Join(root, parent?.SceneObject.Scene ?? scene, parentActive, behaviours);
    }

    private void CreateJoined(List<Behaviour> behaviours)
    {
        behaviours.Sort(s_byOrder);
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            // Tested at its turn, not when gathered: an earlier OnCreated may have created,
            // destroyed or switched off this one.
            if (!behaviour.IsCreated && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInHierarchy)
            {
                Create(behaviour);
            }
        }

        ReturnBehaviours(behaviours);
    }

    // Activation nests (a created behaviour may instantiate or switch objects): lists are lent, not shared.
    private List<Behaviour> RentBehaviours() => m_spareBehaviours.Count > 0 ? m_spareBehaviours.Pop() : new List<Behaviour>();

    private void ReturnBehaviours(List<Behaviour> behaviours)
    {
        // Cleared so that a spare list does not keep behaviours alive; the caller must not touch
        // it after this.
        behaviours.Clear();
        m_spareBehaviours.Push(behaviours);
    }

    /// <summary>
    /// Records only nodes whose flag flips. When a parent goes off, a child that was on is
    /// recorded, while a child switched off by itself was already inactive and is not.
    /// </summary>
    private void SetActiveFlags(SceneObject node, bool parentActive, List<SceneObject> changed)
    {
        var active = parentActive && node.ActiveSelf && !node.IsDestroying;
        if (active != node.ActiveInHierarchy)
        {
            node.ActiveInHierarchy = active;
            changed.Add(node);
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetActiveFlags(children[i].SceneObject, active, changed);
        }
    }

    private void SetSceneRecursive(SceneObject node, Scene scene)
    {
        node.Scene = scene;
        foreach (var child in node.Transform.Children)
        {
            SetSceneRecursive(child.SceneObject, scene);
        }
    }

    private void Create(Behaviour behaviour)
    {
        // Set before OnCreated so a nested activation does not create it twice. If OnCreated
        // disables the behaviour, RefreshLiveState finds it should not live and OnEnable is not
        // called.
        behaviour.IsCreated = true;
        Invoke(behaviour, static b => b.InvokeCreated(), "OnCreated");
        RefreshLiveState(behaviour);
    }

    private void AddToLists(Behaviour behaviour)
    {
        var callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            m_update.Add(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            m_lateUpdate.Add(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            m_fixedUpdate.Add(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.Gui) != 0)
        {
            m_gui.Add(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.Pause) != 0)
        {
            m_pause.Add(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.Quit) != 0)
        {
            m_quit.Add(behaviour);
        }
    }

    /// <summary>
    /// Reads the same flags as AddToLists, so Callbacks must not change while a behaviour is live,
    /// or it would stay in a list.
    /// </summary>
    private void RemoveFromLists(Behaviour behaviour)
    {
        var callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            m_update.Remove(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            m_lateUpdate.Remove(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            m_fixedUpdate.Remove(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.Gui) != 0)
        {
            m_gui.Remove(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.Pause) != 0)
        {
            m_pause.Remove(behaviour);
        }

        if ((callbacks & BehaviourCallbacks.Quit) != 0)
        {
            m_quit.Remove(behaviour);
        }
    }

    private void RunStarts()
    {
        // Starts queued by an OnStart run in the next round of the same call. After 64 rounds the
        // rest stay queued for the next call, so an endless chain cannot hang the frame.
        for (var guard = 0; m_startQueue.Count > 0 && guard < 64; guard++)
        {
            m_startBatch.Clear();
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            m_startBatch.Sort(s_byOrder);
            for (var i = 0; i < m_startBatch.Count; i++)
            {
                var behaviour = m_startBatch[i];
                // Cleared even if the behaviour is no longer live: it is dropped here, and
                // RefreshLiveState queues it again when it is next enabled.
                behaviour.IsStartQueued = false;
                if (behaviour.IsLive && !behaviour.IsStarted)
                {
                    // Set first, so an OnStart that throws still counts as started and is not
                    // repeated.
                    behaviour.IsStarted = true;
                    Invoke(behaviour, static b => b.InvokeStart(), "OnStart");
                }
            }
        }

        m_startBatch.Clear();
    }

    private void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries yet to be visited. Destroy only
        // queues, so what falls due here is destroyed by the loop below.
        for (var i = m_delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (m_delayedDestroys[i].At <= Time.Time)
            {
                var obj = m_delayedDestroys[i].Obj;
                m_delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }

        for (var guard = 0; m_destroyQueue.Count > 0 && guard < 64; guard++)
        {
            // Copied because OnDisable and OnDestroyed may destroy more objects; those wait for
            // the next round, up to 64 rounds, and any left over stay queued for the next frame.
            var batch = m_destroyQueue.ToArray();
            m_destroyQueue.Clear();
            foreach (var obj in batch)
            {
                PerformDestroy(obj);
            }
        }
    }

    private void PerformDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // The first matching case wins, so Behaviour and Transform must stand before the general
        // Component case.
        switch (obj)
        {
            case SceneObject sceneObject:
                DestroyTree(sceneObject);
                break;
            case Behaviour behaviour:
                DestroyBehaviour(behaviour);
                // Removed after the callbacks, so OnDisable and OnDestroyed still find the
                // behaviour on its object.
                if (behaviour.IsAttached)
                {
                    behaviour.SceneObject.RemoveComponentRaw(behaviour);
                }

                break;
            case Transform:
                break;
            case Component component:
                component.IsDestroyed = true;
                if (component.IsAttached)
                {
                    component.SceneObject.RemoveComponentRaw(component);
                }

                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyTree(SceneObject root)
    {
        // A tree outside this world is only flagged as destroyed; its behaviours get no callbacks.
        if (root.World != this)
        {
            MarkDestroyed(root);
            return;
        }

        var nodes = new List<SceneObject>();
        CollectTree(root, nodes);
        // Systems are told first, while the tree is still linked, active flags are untouched and
        // components are in place.
        foreach (var system in m_systemOrder)
        {
            foreach (var node in nodes)
            {
                system.OnObjectDestroying(node);
            }
        }

        // The whole tree goes inactive before the first callback, so RefreshLiveState will not
        // bring a behaviour in it back to life from an OnDisable or OnDestroyed.
        foreach (var node in nodes)
        {
            node.IsDestroying = true;
            node.ActiveInHierarchy = false;
            Routines.StopAllOn(node);
        }

        foreach (var node in nodes)
        {
            // A copy, since a callback may add or remove components on the node.
            foreach (var component in node.Components.ToArray())
            {
                if (component is Behaviour behaviour)
                {
                    DestroyBehaviour(behaviour);
                }
                else
                {
                    component.IsDestroyed = true;
                }
            }
        }

        // Only the root is unlinked, and only after the callbacks; the nodes below keep their
        // links to one another.
        if (root.Transform.Parent != null)
        {
            root.Transform.DetachFromParentRaw();
        }

        root.Scene?.RemoveRoot(root);
        foreach (var node in nodes)
        {
            node.IsDestroyed = true;
        }
    }

    /// <summary>
    /// OnDisable goes only to a live behaviour and OnDestroyed only to one that was created, so one
    /// that never became active gets neither.
    /// </summary>
    private void DestroyBehaviour(Behaviour behaviour)
    {
        behaviour.IsDestroying = true;
        if (behaviour.IsLive)
        {
            behaviour.IsLive = false;
            RemoveFromLists(behaviour);
            Invoke(behaviour, static b => b.InvokeDisable(), "OnDisable");
        }

        if (behaviour.IsCreated)
        {
            Invoke(behaviour, static b => b.InvokeDestroyed(), "OnDestroyed");
        }

        if (behaviour.IsAttached)
        {
            Routines.StopAll(behaviour);
        }

        behaviour.IsDestroyed = true;
    }

    private static void CollectTree(SceneObject node, List<SceneObject> into)
    {
        // Parents come before their children, which fixes the order in which DestroyTree visits
        // the nodes.
        into.Add(node);
        foreach (var child in node.Transform.Children)
        {
            CollectTree(child.SceneObject, into);
        }
    }

    private static void MarkDestroyed(SceneObject node)
    {
        node.IsDestroyed = true;
        foreach (var component in node.Components)
        {
            component.IsDestroyed = true;
        }

        foreach (var child in node.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }
}
