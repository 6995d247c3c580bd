/*
 * Finds a method by name on a behaviour type and wraps it in a delegate that an animation event
 * can be sent through. For looks in a static cache and falls back to Build, which searches by
 * reflection and compiles the call; Invoke then runs the one delegate Build filled in. Types
 * without a suitable method share a single empty instance whose Exists is false, so a failed
 * search is cached too. Animator checks Exists before Invoke, which does nothing on the empty
 * instance.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// A method found by name on a behaviour type for animation events, compiled once per (type, name) into
/// a delegate so delivery allocates nothing. A method with one string, int or float parameter is
/// preferred over one without parameters.
/// </summary>
internal sealed class AnimationEventReceiver
{
    private static readonly ConcurrentDictionary<(Type, string), AnimationEventReceiver> s_cache = new();
    private static readonly AnimationEventReceiver s_none = new();

    /// <summary>
    /// Build sets exactly one of these four on a receiver it creates; on s_none all of them stay
    /// null.
    /// </summary>
    private Action<object>? m_noArgument;
    private Action<object, string>? m_string;
    private Action<object, int>? m_int;
    private Action<object, float>? m_float;

    public bool Exists => m_noArgument != null || m_string != null || m_int != null || m_float != null;

    public static AnimationEventReceiver For(Type type, string method)
    {
        if (s_cache.TryGetValue((type, method), out var found))
        {
            return found;
        }

        // Two threads may both run Build for a new key, but the dictionary keeps one result and
        // hands it to both.
        return s_cache.GetOrAdd((type, method), static key => Build(key.Item1, key.Item2));
    }

    public void Invoke(object target, AnimationEvent e)
    {
        if (m_string != null)
        {
            m_string(target, e.stringParameter);
        }
        else if (m_int != null)
        {
            m_int(target, e.intParameter);
        }
        else if (m_float != null)
        {
            m_float(target, e.floatParameter);
        }
        else
        {
            m_noArgument?.Invoke(target);
        }
    }

    private static AnimationEventReceiver Build(Type type, string name)
    {
        MethodInfo? zero = null;
        MethodInfo? one = null;
        // Goes from the derived type upwards and stops at Behaviour, so events cannot reach
        // methods declared on Behaviour or above it. DeclaredOnly is what lets private methods of
        // intermediate base classes be found.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    // Keeping the first match makes the most derived declaration win over one in a
                    // base class.
                    zero ??= method;
                }
                else if (parameters.Length == 1 && one == null && IsSupported(parameters[0].ParameterType))
                {
                    one = method;
                }
            }
        }

        if (zero == null && one == null)
        {
            return s_none;
        }

        var receiver = new AnimationEventReceiver();
        var target = Expression.Parameter(typeof(object), "target");
        var instance = Expression.Convert(target, type);
        // The method with a parameter wins even when the one without is declared on a more derived
        // type. The delegates are Actions, so a value returned by the method is dropped.
        if (one != null)
        {
            var parameterType = one.GetParameters()[0].ParameterType;
            var argument = Expression.Parameter(parameterType, "argument");
            var call = Expression.Call(instance, one, argument);
            if (parameterType == typeof(string))
            {
                receiver.m_string = Expression.Lambda<Action<object, string>>(call, target, argument).Compile();
            }
            else if (parameterType == typeof(int))
            {
                receiver.m_int = Expression.Lambda<Action<object, int>>(call, target, argument).Compile();
            }
            else
            {
                // IsSupported admits only string, int and float, so float is what remains here.
                receiver.m_float = Expression.Lambda<Action<object, float>>(call, target, argument).Compile();
            }
        }
        else
        {
            receiver.m_noArgument = Expression.Lambda<Action<object>>(Expression.Call(instance, zero!), target).Compile();
        }

        return receiver;
    }

    private static bool IsSupported(Type type) => type == typeof(string) || type == typeof(int) || type == typeof(float);
}
