using System.Reflection;
using Engine;

namespace Korvalet;

/// <summary>
/// The boot sequence: before the first scene loads, every static method marked <see cref="BootEventAttribute"/>
/// runs once, by ascending order. Nothing catches a step's error: it ends the sequence (the later steps do
/// not run) and reaches the engine's log. The framework's steps: the key-value store loads at
/// <c>int.MinValue</c>, the frame-rate setup at +1, haptics at +10, the persistent singletons at +100.
/// </summary>
public static class BootManager
{
    private static Type[]? scheduledFrom;
    private static List<ScheduledMethod> schedule = new();
    private static bool bootDone;

    /// <summary>Runs the boot steps; a second call in the same run does nothing.</summary>
    public static void PerformBootSetups()
    {
        if (bootDone)
        {
            return;
        }

        bootDone = true;
        Run(ProgramSchedule());
    }

    /// <summary>Compares two steps by order.</summary>
    public static int CompareScheduledMethods(ScheduledMethod first, ScheduledMethod second) => first.order.CompareTo(second.order);

    /// <summary>The program's boot steps in running order.</summary>
    internal static IReadOnlyList<ScheduledMethod> ProgramSchedule()
    {
        var types = ProgramTypes.All;
        if (!ReferenceEquals(types, scheduledFrom))
        {
            schedule = Schedule(types);
            scheduledFrom = types;
        }

        return schedule;
    }

    /// <summary>The boot steps declared by <paramref name="types"/>, sorted by order (declaration order among equals).</summary>
    internal static List<ScheduledMethod> Schedule(IEnumerable<Type> types)
    {
        var found = new List<ScheduledMethod>();
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                foreach (var attribute in method.GetCustomAttributes<BootEventAttribute>(inherit: false))
                {
                    found.Add(new ScheduledMethod(method, attribute.order));
                }
            }
        }

        return found.OrderBy(static s => s, Comparer<ScheduledMethod>.Create(CompareScheduledMethods)).ToList();
    }

    /// <summary>Calls each step in order; an error leaves at once, unwrapped.</summary>
    internal static void Run(IReadOnlyList<ScheduledMethod> steps)
    {
        foreach (var step in steps)
        {
            var method = step.method;
            if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
            {
                throw new InvalidOperationException($"Boot step {method.DeclaringType?.FullName}.{method.Name} must be a static method without arguments");
            }

            method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
    }

    internal static void ResetStatics() => bootDone = false;

    [EngineStart(EngineStartPhase.BeforeFirstScene)]
    private static void OnEngineStart() => PerformBootSetups();

    /// <summary>A boot step: the static method and its order.</summary>
    public readonly record struct ScheduledMethod(MethodInfo method, int order);
}
