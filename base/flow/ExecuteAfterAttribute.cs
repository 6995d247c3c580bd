using Engine;

/// <summary>Runs a component class's callbacks ten after those of <see cref="targetType"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ExecuteAfterAttribute : Attribute, IExecutionOrderMarker
{
    public readonly Type targetType;
    public readonly int orderIncrease = 10;

    public ExecuteAfterAttribute(Type targetType)
    {
        this.targetType = targetType;
    }

    int IExecutionOrderMarker.ResolveOrder(Func<Type, int> orderOf) => orderOf(targetType) + orderIncrease;
}
