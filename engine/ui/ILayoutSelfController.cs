namespace Engine;

/// <summary>A layout controller that drives its own rectangle; it runs before the object's group lays out the children.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
