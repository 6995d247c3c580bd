using Engine;

namespace Base.Tests.Flow;

/// <summary>Sets authored fields by name, as a content file would.</summary>
internal static class Authoring
{
    public static T Set<T>(this T component, string field, object? value)
        where T : class
    {
        var info = AuthoredFields.Find(component.GetType(), field)
            ?? throw new ArgumentException($"{component.GetType().Name} has no authored field {field}");
        info.SetValue(component, value);
        return component;
    }
}
