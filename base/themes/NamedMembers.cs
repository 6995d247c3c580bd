using System.Reflection;
using Engine;

namespace QuenLib;

/// <summary>
/// Reads and writes a public instance property or field by name, and calls property setters such as
/// <c>SetColor(name, value)</c> by name, on any target: lets theme handlers and skin appliers work with UI
/// graphics, UI materials and environment settings without naming their types. Failures are logged.
/// </summary>
internal static class NamedMembers
{
    private const BindingFlags PUBLIC_INSTANCE = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>The member's value; false (error logged, naming <paramref name="owner"/>) when the target has no readable member of that name.</summary>
    public static bool TryGet(object target, string member, string owner, out object? value)
    {
        var type = target.GetType();
        if (type.GetProperty(member, PUBLIC_INSTANCE) is { CanRead: true } property && property.GetIndexParameters().Length == 0)
        {
            value = property.GetValue(target);
            return true;
        }

        if (type.GetField(member, PUBLIC_INSTANCE) is { } field)
        {
            value = field.GetValue(target);
            return true;
        }

        Log.Error($"{owner}: {type.Name} has no member '{member}' to read");
        value = null;
        return false;
    }

    /// <summary>Whether the target has a readable member of that name (nothing logged).</summary>
    public static bool Has(object target, string member)
    {
        var type = target.GetType();
        return type.GetProperty(member, PUBLIC_INSTANCE) is { CanRead: true } || type.GetField(member, PUBLIC_INSTANCE) != null;
    }

    /// <summary>
    /// Sets the member to <paramref name="value"/>; false (error logged) when there is no writable member of
    /// that name or it cannot hold the value. None is accepted by members of reference or nullable type.
    /// </summary>
    public static bool TrySet(object target, string member, object? value, string owner)
    {
        var type = target.GetType();
        Type memberType;
        Action<object?> write;
        if (type.GetProperty(member, PUBLIC_INSTANCE) is { CanWrite: true } property && property.GetIndexParameters().Length == 0)
        {
            memberType = property.PropertyType;
            write = v => property.SetValue(target, v);
        }
        else if (type.GetField(member, PUBLIC_INSTANCE) is { IsInitOnly: false, IsLiteral: false } field)
        {
            memberType = field.FieldType;
            write = v => field.SetValue(target, v);
        }
        else
        {
            Log.Error($"{owner}: {type.Name} has no member '{member}' to set");
            return false;
        }

        if (!Accepts(memberType, value))
        {
            Log.Error($"{owner}: {type.Name}.{member} holds a {memberType.Name}, not {Describe(value)}");
            return false;
        }

        write(value);
        return true;
    }

    /// <summary>
    /// Calls <c>target.method(name, value)</c>: the public instance method of that name with a string first
    /// parameter and a second that accepts the value. False (nothing logged) when there is none.
    /// </summary>
    public static bool TryCallSetter(object target, string method, string name, object? value)
    {
        foreach (var candidate in target.GetType().GetMethods(PUBLIC_INSTANCE))
        {
            if (candidate.Name != method)
            {
                continue;
            }

            var parameters = candidate.GetParameters();
            if (parameters.Length == 2 && parameters[0].ParameterType == typeof(string) && Accepts(parameters[1].ParameterType, value))
            {
                candidate.Invoke(target, new[] { name, value });
                return true;
            }
        }

        return false;
    }

    /// <summary>A copy made with the type's copy constructor (<c>new T(T source)</c>), or null when it has none.</summary>
    public static object? Copy(object source)
    {
        var type = source.GetType();
        var constructor = type.GetConstructor(PUBLIC_INSTANCE, new[] { type });
        return constructor?.Invoke(new[] { source });
    }

    private static bool Accepts(Type type, object? value) =>
        value == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsInstanceOfType(value);

    private static string Describe(object? value) => value == null ? "none" : "a " + value.GetType().Name;
}
