/*
 * Wraps a delegate in a component so that a test can supply OnGui code as a lambda; Passes counts
 * the calls, even without a delegate.
 */
namespace Engine.Tests.Gui;

/// <summary>Runs a test's immediate-mode GUI code in every pass.</summary>
internal sealed class GuiProbe : Behaviour
{
    public Action? Draw { get; set; }

    public int Passes { get; private set; }

    public static GuiProbe Create(Action draw)
    {
        var probe = new SceneObject("GuiProbe").AddComponent<GuiProbe>();
        probe.Draw = draw;
        return probe;
    }

    protected override void OnGui()
    {
        Passes++;
        Draw?.Invoke();
    }
}
