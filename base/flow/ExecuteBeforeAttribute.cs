using Engine;

/// <summary>Runs a component class's callbacks ten before those of <see cref="targetType"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ExecuteBeforeAttribute : Attribute, IExecutionOrderMarker
{
    public readonly Type targetType;
    public readonly int orderDecrease = 10;

    public ExecuteBeforeAttribute(Type targetType)
    {
        this.targetType = targetType;
    }

    int IExecutionOrderMarker.ResolveOrder(Func<Type, int> orderOf) => orderOf(targetType) - orderDecrease;
}
