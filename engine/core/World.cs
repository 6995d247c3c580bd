/*
 * Sets up a game world and gives access to its systems, scenes and objects. The constructor builds
 * the state objects, makes the world current and then runs the reset hooks. Systems are created on
 * first request and kept both by type, for lookup, and in an ordered list, which disposal walks.
 * The object searches all filter one depth-first walk over the loaded scenes and the kept scene.
 * Scene loading works on the same scene list, replacing its contents and setting the active scene.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// The running game: the object registry, the frame loop, deferred destroys and the engine systems.
/// One world is current at a time (<see cref="Current"/>); creating one runs the <see cref="EngineStartPhase.Reset"/>
/// hooks so every world starts from fresh static state.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly Dictionary<Type, WorldSystem> m_systems = new();
    /// <summary>
    /// The same systems as in the dictionary, sorted by ascending Order; systems of equal Order
    /// stay in creation order.
    /// </summary>
    private readonly List<WorldSystem> m_systemOrder = new();
    private readonly List<Scene> m_scenes = new();

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new TimeState { FixedDeltaTime = Options.FixedDeltaTime };
        Routines = new RoutineScheduler(this);
        // Left out of m_scenes on purpose: unloading walks that list, so objects in this scene
        // survive a load. Code that needs every object has to add it separately, as EnumerateAll
        // does.
        KeptScene = new Scene("KeptAcrossLoads", string.Empty, -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", string.Empty, -1) { IsLoaded = true };
        m_scenes.Add(ActiveScene);
        Screen = new ScreenState { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        Input = new InputState(this);
        App = new AppState(Options);
        // Set before the reset hooks run, so a hook that calls Require gets this world. A world
        // that was current before is replaced here, not disposed.
        Current = this;
        RunStartHooks(EngineStartPhase.Reset);
    }

    public static World? Current { get; private set; }

    public WorldOptions Options { get; }

    public TimeState Time { get; }

    public RoutineScheduler Routines { get; }

    public ScreenState Screen { get; }

    public InputState Input { get; }

    public AppState App { get; }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene KeptScene { get; }

    /// <summary>
    /// A live view of the list, not a copy, so it changes as scenes load and unload. KeptScene is
    /// not in it.
    /// </summary>
    public IReadOnlyList<Scene> LoadedScenes => m_scenes;

    public bool IsDisposed { get; private set; }

    /// <summary>Raised once per GUI pass; the GUI system replaces <see cref="GuiDriver"/> to run several passes.</summary>
    public Action<World>? GuiDriver { get; set; }

    public static World Require() => Current ?? throw new InvalidOperationException("No world is running");

    /// <summary>
    /// Returns the system registered under exactly this type, creating it on the first call; a
    /// lookup by base type does not find a derived system.
    /// </summary>
    public T GetSystem<T>()
        where T : WorldSystem, new()
    {
        if (m_systems.TryGetValue(typeof(T), out var system))
        {
            return (T)system;
        }

        var created = new T { World = this };
        // Registered before OnCreated runs, so a system that asks for itself during set-up,
        // directly or through another system, gets this instance instead of creating a second one.
        m_systems[typeof(T)] = created;
        var index = 0;
        // Skips systems of lower or equal Order. With orders 0, 0, 10 in the list, a new system of
        // order 0 goes in at index 2, before the 10.
        while (index < m_systemOrder.Count && m_systemOrder[index].Order <= created.Order)
        {
            index++;
        }

        m_systemOrder.Insert(index, created);
        created.OnCreated();
        return created;
    }

    /// <summary>
    /// Never creates the system, which suits clean-up code such as CrowdAgent.OnDisable that has
    /// nothing to do when it is absent.
    /// </summary>
    public T? FindSystem<T>()
        where T : WorldSystem => m_systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root != obj)
        {
            Log.Warning($"KeepAcrossLoads only works for root objects; keeping the root of '{obj.Name}'");
        }

        MoveToScene(root, KeptScene);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var obj in EnumerateAll())
        {
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            // Only a Behaviour has an Enabled flag to check; other matches, including interface
            // implementations that are not Behaviours, pass as they are.
            if (found != null && (includeInactive || found is not Behaviour b || b.Enabled))
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var obj in EnumerateAll())
        {
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in obj.Components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    results.Add(t);
                }
            }
        }

        return results;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in EnumerateAll())
        {
            if (obj.ActiveInHierarchy && obj.Tag == tag)
            {
                return obj;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var obj in EnumerateAll())
        {
            if (obj.ActiveInHierarchy && obj.Tag == tag)
            {
                list.Add(obj);
            }
        }

        return list;
    }

    /// <summary>Finds an active object by name (or by a path from a root, "Root/Child").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var obj in EnumerateAll())
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            if (slash < 0)
            {
                if (obj.Name == nameOrPath)
                {
                    return obj;
                }
            }
            else if (obj.Transform.Parent == null && obj.Name == nameOrPath[..slash])
            {
                // For "Root/Child/Leaf" the slash is at index 4: "Root" must match a parentless
                // object, and "Child/Leaf" is looked up below it. If that fails, the walk goes on,
                // since another root may share the name.
                var t = obj.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Every object in the world, depth first, kept objects last.</summary>
    public IEnumerable<SceneObject> EnumerateAll()
    {
        var stack = new Stack<Transform>();
        // Scenes and roots are copied to arrays because the walk is lazy: callers may load, move
        // or destroy objects between two steps without breaking the enumeration.
        foreach (var scene in m_scenes.Append(KeptScene).ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                stack.Push(root.Transform);
                while (stack.Count > 0)
                {
                    var t = stack.Pop();
                    // Checked when popped, not when pushed, since the object may have been
                    // destroyed in between; its children are then skipped too.
                    if (t.SceneObject.IsDestroyed)
                    {
                        continue;
                    }

                    yield return t.SceneObject;
                    // Pushed last to first, so the first child is popped first and siblings come
                    // out in their own order.
                    for (var i = t.ChildCount - 1; i >= 0; i--)
                    {
                        stack.Push(t.GetChild(i));
                    }
                }
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Set before the systems are disposed, so a nested Dispose call returns at once.
        IsDisposed = true;
        foreach (var system in m_systemOrder)
        {
            try
            {
                system.OnDispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{system.GetType().Name} failed to dispose");
            }
        }

        // A newer world may have become current since; it must stay so when this one is disposed.
        if (Current == this)
        {
            Current = null;
        }
    }

    internal void AddScene(Scene scene)
    {
        m_scenes.Add(scene);
    }

    internal void RemoveScene(Scene scene)
    {
        m_scenes.Remove(scene);
    }

    /// <summary>Runs the static <see cref="EngineStartAttribute"/> hooks of a phase, by order.</summary>
    public void RunStartHooks(EngineStartPhase phase)
    {
        foreach (var method in EngineStartHooks.For(phase))
        {
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what a hook throws, so the inner exception is logged as the
                // real cause. The loop then continues with the next hook.
                Log.Exception(e.InnerException ?? e, $"Start hook {method.DeclaringType?.Name}.{method.Name} failed");
            }
        }
    }
}
