using Engine;
using Korvalet;

/// <summary>Picks the home-screen layout early at creation: the new one when <c>UseNewHomeScreen</c> is on, else the old one.</summary>
[ExecutionOrder(-1000)]
public sealed class TitleScreenScenario : Behaviour
{
    [Authored] public SceneObject? m_oldUI;
    [Authored] public SceneObject? m_newUI;

    protected override void OnCreated()
    {
        var useNew = Dosage.UseNewHomeScreen.GetValue();
        m_oldUI?.SetActive(!useNew);
        m_newUI?.SetActive(useNew);
    }
}
