using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The laser offer's button: shown (when its view starts to show, and once at start) only from the tuned level
/// on, while the plain gun is carried and the laser scenario is on under power scenario 0; hidden otherwise,
/// which is the case with the default tuning.
/// </summary>
public sealed class LaserButton : Behaviour
{
    [Authored] private UiView? m_uiView = null;

    public static bool ShallShow()
    {
        var level = SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;
        var power = SingletonHelper.Get<InputController>()?.BulletType ?? BulletType.RAYCAST;
        return level + 1 >= Dosage.MinLevelBeforeLaserButton.GetValue()
            && power == BulletType.RAYCAST
            && Dosage.LaserScenario.GetValue() != 0
            && Dosage.PowerScenario.GetValue() == 0;
    }

    public void Refresh() => SceneObject.SetActive(ShallShow());

    protected override void OnStart()
    {
        m_uiView?.OnShowStart.AddListener(OnViewShowStart);
        Refresh();
    }

    protected override void OnDestroyed() => m_uiView?.OnShowStart.RemoveListener(OnViewShowStart);

    private void OnViewShowStart(UiView view) => Refresh();
}
