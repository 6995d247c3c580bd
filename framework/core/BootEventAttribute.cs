namespace Korvalet;

/// <summary>
/// Marks a static method without arguments as a boot step: run once before the first scene loads, by
/// ascending <see cref="order"/>. Orders of the framework's own steps start at <see cref="int.MinValue"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class BootEventAttribute : Attribute
{
    public readonly int order;

    public BootEventAttribute(int order)
    {
        this.order = order;
    }
}
