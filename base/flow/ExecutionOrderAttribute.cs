using Engine;

/// <summary>Runs a component class's callbacks at <see cref="order"/>: lower first; classes without a marker run at 0.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute, IExecutionOrderMarker
{
    public readonly int order;

    public ExecutionOrderAttribute(int order)
    {
        this.order = order;
    }

    int IExecutionOrderMarker.ResolveOrder(Func<Type, int> orderOf) => order;
}
