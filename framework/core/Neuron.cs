using System.Collections;
using System.Reflection;
using Engine;

namespace Korvalet;

/// <summary>
/// Base of every framework component (after <see cref="BoostedBehaviour"/>): adds the stimulus bus and a
/// deactivation that may be asked for before creation has completed.
/// <list type="bullet">
/// <item>Methods marked <see cref="OnStimulusAttribute"/> anywhere in the class chain are registered in the
/// creation callback, after the spawn steps; they return nothing, or a routine that is started on this
/// component when it is active and enabled, else on the <see cref="UniversalUpdater"/>.</item>
/// <item>Callbacks of destroyed components are skipped and dropped.</item>
/// <item><see cref="SetActive"/> before the creation callback has finished only records the wish; a
/// recorded deactivation is applied at the end of the creation callback.</item>
/// </list>
/// Routines follow the engine's rule: they stop when the object is deactivated or destroyed, not when
/// only the component is disabled.
/// </summary>
public abstract partial class Neuron : BoostedBehaviour
{
    private static readonly Type voidType = typeof(void);
    private static readonly Type routineType = typeof(IEnumerator);
    private static readonly Dictionary<Type, StimulusCallbackIdentifier> stimulusCallbackIdentifiers = new();

    /// <summary>1 until the creation callback ends, -1 when a deactivation was asked in that time, then 0.</summary>
    private int wantsInactive = 1;

    /// <summary>Runs the spawn steps, registers this component's stimulus callbacks, then applies a pending deactivation.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        RegisterStimulusCallbacks();
        if (wantsInactive == -1)
        {
            SceneObject.SetActive(false);
        }

        wantsInactive = 0;
    }

    /// <summary>Sets the object active or inactive; before the creation callback has finished, only records the request.</summary>
    protected void SetActive(bool active)
    {
        if (wantsInactive == 0)
        {
            SceneObject.SetActive(active);
            return;
        }

        wantsInactive = active ? 1 : -1;
    }

    internal static StimulusCallbackIdentifier GetStimulusCallbackIdentifiers(Type type)
    {
        if (stimulusCallbackIdentifiers.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var identifier = new StimulusCallbackIdentifier();
        foreach (var method in DeclaredInstanceMethods(type))
        {
            foreach (var attribute in method.GetCustomAttributes<OnStimulusAttribute>(inherit: false))
            {
                identifier.Add(attribute.stimulus, new TargetMethod(method, attribute.order));
            }
        }

        var baseType = type.BaseType;
        if (baseType != null && baseType != typeof(Neuron) && typeof(Neuron).IsAssignableFrom(baseType))
        {
            identifier.CombineWith(GetStimulusCallbackIdentifiers(baseType));
        }

        stimulusCallbackIdentifiers[type] = identifier;
        return identifier;
    }

    private void RegisterStimulusCallbacks()
    {
        var identifier = GetStimulusCallbackIdentifiers(GetType());
        var stimuli = identifier.stimuli;
        for (var s = 0; s < stimuli.Count; s++)
        {
            var stimulus = stimuli[s];
            var count = identifier.CountOf(stimulus);
            for (var i = 0; i < count; i++)
            {
                var target = identifier.Get(stimulus, i);
                var method = target.method;
                if (method == null)
                {
                    continue;
                }

                if (method.ReturnType == voidType)
                {
                    if (Delegate.CreateDelegate(typeof(StimulusCallback), this, method, throwOnBindFailure: false) is StimulusCallback callback)
                    {
                        Insert(callbacks, stimulus, new Registered<StimulusCallback>(target.order, this, callback));
                    }
                    else
                    {
                        ReportUnbindable(method);
                    }
                }
                else if (method.ReturnType == routineType)
                {
                    if (Delegate.CreateDelegate(typeof(StimulusRoutineCallback), this, method, throwOnBindFailure: false) is StimulusRoutineCallback routine)
                    {
                        Insert(callbackRoutines, stimulus, new Registered<StimulusRoutineCallback>(target.order, this, routine));
                    }
                    else
                    {
                        ReportUnbindable(method);
                    }
                }
                else
                {
                    Log.Error($"Method \"{method.Name}\" of type \"{method.ReturnType.Name}\" has an invalid return type. It must be void or IEnumerator.");
                }
            }
        }
    }

    private void ReportUnbindable(MethodInfo method) =>
        Log.Error($"Method \"{method.Name}\" of type \"{GetType().Name}\" cannot receive stimuli. It must take no arguments.");

    /// <summary>Marks an instance method as a callback of <paramref name="stimulus"/>; lower orders run first.</summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
    public sealed class OnStimulusAttribute : Attribute
    {
        public readonly Stimulus stimulus;
        public readonly int order;

        public OnStimulusAttribute(Stimulus stimulus, int order = 0)
        {
            this.stimulus = stimulus;
            this.order = order;
        }
    }
}
