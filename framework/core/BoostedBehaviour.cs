using System.Reflection;
using Engine;

namespace Korvalet;

/// <summary>
/// Base of the framework's components. A type may declare up to three hooks by name, each without
/// arguments and result: <c>OnSetup</c>, <c>OnLoad</c>, <c>OnReady</c> (any access; not overrides of this
/// class). They run as spawn steps over a batch: every component constructed since the last flush runs
/// its OnSetup, then every one its OnLoad, then every one its OnReady. The first creation callback of any
/// such component (while no flush runs) flushes the batch, so the others get their hooks before their
/// own <see cref="OnCreated"/>.
/// <list type="bullet">
/// <item>Construction queues the component's steps; inside a flush at step S only the steps after S.</item>
/// <item>A component created from inside a hook at step S runs its own hooks up to S in its creation
/// callback; its later steps run with the running flush.</item>
/// <item>Inactive components are constructed but not created; their queued steps still run with the next flush.</item>
/// <item>Destroyed components and components of templates (never created in a scene) are skipped.</item>
/// <item>A hook error inside a flush is logged and the flush goes on.</item>
/// </list>
/// The most derived declaration of a hook wins; a type without its own inherits the nearest base's.
/// Overrides of <see cref="OnCreated"/> must call the base first.
/// </summary>
public abstract class BoostedBehaviour : Behaviour
{
    private static readonly SpawnStep[] stepsOrder = BuildStepsOrder();
    private static readonly Dictionary<Type, StepIdentifier> stepIdentifiers = new();
    private static readonly InsertionOrderedSet<ObjectSpawnFunction>[] pendingSpawnFunctions = BuildPendingSets();
    private static readonly SpawnFunction?[] noSpawnFunctions = new SpawnFunction?[stepsOrder.Length + 1];
    private static SpawnStep currentSpawnStep;

    /// <summary>Bound hooks by step value; empty for types without hooks.</summary>
    private readonly SpawnFunction?[] spawnFunctions;

    protected BoostedBehaviour()
    {
        var identifier = GetStepIdentifiers(GetType());
        if (identifier.identifiers.Count == 0)
        {
            spawnFunctions = noSpawnFunctions;
            return;
        }

        spawnFunctions = new SpawnFunction?[stepsOrder.Length + 1];
        for (var s = 0; s < stepsOrder.Length; s++)
        {
            var step = stepsOrder[s];
            if (!identifier.identifiers.TryGetValue(step, out var method))
            {
                continue;
            }

            var function = Bind(method);
            spawnFunctions[(int)step] = function;
            if (step > currentSpawnStep)
            {
                pendingSpawnFunctions[s].Add(new ObjectSpawnFunction(this, function));
            }
        }
    }

    /// <summary>Spawn steps: None stands for no running flush.</summary>
    public enum SpawnStep
    {
        None = 0,
        Setup = 1,
        Load = 2,
        Ready = 3,
    }

    /// <summary>The step the running flush is in; None outside a flush.</summary>
    public static SpawnStep CurrentSpawnStep => currentSpawnStep;

    internal static int PendingCount
    {
        get
        {
            var count = 0;
            foreach (var set in pendingSpawnFunctions)
            {
                count += set.Count;
            }

            return count;
        }
    }

    /// <summary>Runs the pending spawn steps, or catches up this component's steps inside a running flush.</summary>
    protected override void OnCreated()
    {
        var running = currentSpawnStep;
        if (running != SpawnStep.None)
        {
            // Created from inside a hook: not caught here, an error leaves the creation callback.
            for (var s = 0; s < stepsOrder.Length && stepsOrder[s] <= running; s++)
            {
                spawnFunctions[(int)stepsOrder[s]]?.Invoke();
            }

            return;
        }

        Flush();
    }

    internal static void ResetSpawnSteps()
    {
        currentSpawnStep = SpawnStep.None;
        foreach (var set in pendingSpawnFunctions)
        {
            set.Clear();
        }
    }

    private static void Flush()
    {
        try
        {
            for (var s = 0; s < stepsOrder.Length; s++)
            {
                currentSpawnStep = stepsOrder[s];
                var pending = pendingSpawnFunctions[s];
                for (var i = 0; i < pending.Count; i++)
                {
                    var entry = pending[i];
                    if (entry.obj.IsDestroyed || IsTemplateMember(entry.obj))
                    {
                        continue;
                    }

                    try
                    {
                        entry.func();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"{entry.obj.GetType().Name}.On{currentSpawnStep} failed on '{entry.obj.Name}'");
                    }
                }

                pending.Clear();
            }
        }
        finally
        {
            currentSpawnStep = SpawnStep.None;
        }
    }

    /// <summary>
    /// Components of templates are constructed but never created in a scene; so are components never
    /// attached to an object. Their queued steps are dropped.
    /// </summary>
    private static bool IsTemplateMember(BoostedBehaviour component)
    {
        SceneObject root;
        try
        {
            root = component.Transform.Root.SceneObject;
        }
        catch (InvalidOperationException)
        {
            return true;
        }

        return root.IsTemplate;
    }

    private static StepIdentifier GetStepIdentifiers(Type type)
    {
        if (stepIdentifiers.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var identifier = new StepIdentifier();
        var complete = false;
        foreach (var method in DeclaredInstanceMethods(type))
        {
            if (identifier.TryAddIdentifier(method))
            {
                complete = true;
                break;
            }
        }

        var baseType = type.BaseType;
        if (!complete && baseType != null && baseType != typeof(BoostedBehaviour) && typeof(BoostedBehaviour).IsAssignableFrom(baseType))
        {
            identifier.CombineWith(GetStepIdentifiers(baseType));
        }

        stepIdentifiers[type] = identifier;
        return identifier;
    }

    /// <summary>Instance methods a type declares itself, in declaration order.</summary>
    internal static MethodInfo[] DeclaredInstanceMethods(Type type)
    {
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        Array.Sort(methods, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return methods;
    }

    private static SpawnStep[] BuildStepsOrder()
    {
        var values = Enum.GetValues<SpawnStep>();
        Array.Sort(values);
        return values[1..];
    }

    private static InsertionOrderedSet<ObjectSpawnFunction>[] BuildPendingSets()
    {
        var sets = new InsertionOrderedSet<ObjectSpawnFunction>[stepsOrder.Length];
        for (var i = 0; i < sets.Length; i++)
        {
            sets[i] = new InsertionOrderedSet<ObjectSpawnFunction>();
        }

        return sets;
    }

    private SpawnFunction Bind(MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.GetParameters().Length != 0 || method.IsGenericMethodDefinition)
        {
            throw new InvalidOperationException(
                $"{method.DeclaringType?.Name}.{method.Name} is a spawn hook and must take no arguments and return nothing");
        }

        return (SpawnFunction)Delegate.CreateDelegate(typeof(SpawnFunction), this, method);
    }
}
