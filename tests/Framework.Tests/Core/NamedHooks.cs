using Korvalet;

namespace Framework.Tests.Core;

/// <summary>Records its creation and spawn hooks as "object name:step" (used from content files).</summary>
internal sealed class NamedHooks : BoostedBehaviour
{
    protected override void OnCreated()
    {
        Trace.Calls.Add(SceneObject.Name + ":Created");
        base.OnCreated();
    }

    private void OnSetup() => Trace.Calls.Add(SceneObject.Name + ":Setup");

    private void OnLoad() => Trace.Calls.Add(SceneObject.Name + ":Load");

    private void OnReady() => Trace.Calls.Add(SceneObject.Name + ":Ready");
}
