namespace Engine;

/// <summary>Sets rectangles during layout: a layout group its children's, a fitter or safe area its own (<see cref="ILayoutSelfController"/>).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
