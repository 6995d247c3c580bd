using System.Reflection;

namespace QuenLib;

/// <summary>Attributes on enumeration members.</summary>
public static class EnumHelper
{
    /// <summary>The first attribute of type <typeparamref name="T"/> on the member that <paramref name="value"/> names, or null.</summary>
    public static T? GetAttributeOfType<T>(Enum value)
        where T : Attribute
    {
        var type = value.GetType();
        var name = value.ToString();
        var member = type.GetField(name, BindingFlags.Public | BindingFlags.Static)
            ?? throw new ArgumentException($"{type.Name} has no member named '{name}'", nameof(value));
        return member.GetCustomAttribute<T>(inherit: false);
    }
}
