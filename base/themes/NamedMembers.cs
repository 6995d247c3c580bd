using System.Reflection;
using Engine;

namespace QuenLib;

/// <summary>Writes a public instance field or property by name, logging what is missing or mistyped.</summary>
internal static class NamedMembers
{
    private const BindingFlags PUBLIC_INSTANCE = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// Sets the member to <paramref name="value"/>; false (error logged, naming <paramref name="owner"/>) when
    /// there is no writable member of that name or it cannot hold the value.
    /// </summary>
    public static bool TrySet(object target, string member, object? value, string owner)
    {
        var type = target.GetType();
        if (type.GetField(member, PUBLIC_INSTANCE) is { IsInitOnly: false, IsLiteral: false } field)
        {
            return Check(type, member, field.FieldType, value, owner) && Write(() => field.SetValue(target, value));
        }

        if (type.GetProperty(member, PUBLIC_INSTANCE) is { CanWrite: true } property && property.GetIndexParameters().Length == 0)
        {
            return Check(type, member, property.PropertyType, value, owner) && Write(() => property.SetValue(target, value));
        }

        Log.Error($"{owner}: {type.Name} has no member '{member}' to set");
        return false;
    }

    private static bool Check(Type type, string member, Type memberType, object? value, string owner)
    {
        var accepts = value == null ? !memberType.IsValueType || Nullable.GetUnderlyingType(memberType) != null : memberType.IsInstanceOfType(value);
        if (!accepts)
        {
            Log.Error($"{owner}: {type.Name}.{member} holds a {memberType.Name}, not {(value == null ? "none" : "a " + value.GetType().Name)}");
        }

        return accepts;
    }

    private static bool Write(Action write)
    {
        write();
        return true;
    }
}
