/*
 * Calls the methods and listeners attached to an event. Invoke runs the authored bindings first,
 * finding each method by name through reflection, and then the listeners added in code. The two
 * protected methods let a derived event pass a value to its bindings. Exceptions thrown by a bound
 * method or a listener are logged, so the remaining ones still run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// An event authored in content: bindings to methods by name, plus listeners added at run time.
/// Bindings on destroyed targets are skipped. A binding without an argument passes the event's value
/// to a method that takes one parameter.
/// </summary>
[Serializable]
public class AuthoredEvent
{
    /// <summary>
    /// Shared by all events, so reflection searches each pair of type and name once; an empty
    /// result is kept too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public List<EventBinding> bindings = new();

    /// <summary>
    /// Stays null until the first AddListener, so the other members must allow for null.
    /// </summary>
    [NonSerialized]
    private List<Action>? m_listeners;

    public int ListenerCount => (m_listeners?.Count ?? 0) + bindings.Count;

    public void AddListener(Action listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void Invoke()
    {
        InvokeBindings(null, false);
        InvokeListeners();
    }

    protected void InvokeListeners()
    {
        if (m_listeners == null)
        {
            return;
        }

        // Iterates over a copy, so a listener may add or remove listeners; the change counts from
        // the next Invoke.
        foreach (var listener in m_listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Event listener failed");
            }
        }
    }

    protected void InvokeBindings(object? value, bool hasValue)
    {
        foreach (var binding in bindings)
        {
            if (binding.target == null || binding.target.IsDestroyed || string.IsNullOrEmpty(binding.method))
            {
                continue;
            }

            var methods = s_methods.GetOrAdd((binding.target.GetType(), binding.method), static key =>
                key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1)
                    .ToArray());
            if (methods.Length == 0)
            {
                Log.Error($"Event binding: no method '{binding.method}' on {binding.target.GetType().Name}");
                continue;
            }

            // An argument authored on the binding wins over the event's value.
            var argument = binding.arg ?? (hasValue ? value : null);
            var hasArgument = binding.arg != null || hasValue;
            // Prefers the overload that fits the argument, else takes the first found. A
            // parameterless method then drops the argument, and a one-parameter method gets null,
            // which reflection passes as 0 for an int.
            var method = Array.Find(methods, m => m.GetParameters().Length == (hasArgument ? 1 : 0)) ?? methods[0];
            try
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    method.Invoke(binding.target, null);
                }
                else
                {
                    method.Invoke(binding.target, new[] { ConvertArgument(argument, parameters[0].ParameterType) });
                }
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw, so the inner exception is the useful one
                // to log.
                Log.Exception(e.InnerException ?? e, $"Event binding {binding.target.GetType().Name}.{binding.method} failed");
            }
            catch (ArgumentException e)
            {
                // Reached when the argument does not fit the parameter, such as an unknown enum
                // name.
                Log.Error($"Event binding {binding.target.GetType().Name}.{binding.method}: {e.Message}");
            }
        }
    }

    private static object? ConvertArgument(object? value, Type type)
    {
        if (value == null || type.IsInstanceOfType(value))
        {
            return value;
        }

        if (value is EngineObject reference)
        {
            return EventBinding.ConvertReference(reference, type)
                ?? throw new ArgumentException($"{reference.Name} ({reference.GetType().Name}) is not a {type.Name}");
        }

        if (type.IsEnum)
        {
            // Names must match in case; numbers are converted by value.
            return value is string s ? Enum.Parse(type, s, ignoreCase: false) : Enum.ToObject(type, value);
        }

        // The invariant culture makes "1.5" read the same under any regional setting.
        return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
