namespace Engine;

/// <summary>
/// Implemented by class attributes that place a component class in the callback order.
/// The engine asks the first marker found on a class; <paramref name="orderOf"/> resolves other classes' orders.
/// </summary>
public interface IExecutionOrderMarker
{
    int ResolveOrder(Func<Type, int> orderOf);
}
