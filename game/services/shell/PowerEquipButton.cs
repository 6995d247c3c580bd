using Engine;
using QuenLib;

/// <summary>
/// Equips its power as the saved permanent one, or takes it off again (back to the plain gun). Its label reads
/// "Equipped" while the saved power is its own, else "Equip", refreshed when its view starts showing and on any
/// frame the view is not hidden once the saved power has changed (also by other screens).
/// </summary>
public sealed class PowerEquipButton : Behaviour
{
    public const string EQUIPPED_TEXT = "Equipped";
    public const string EQUIP_TEXT = "Equip";

    [Authored] public UiView? m_view;
    [Authored] public Text? m_text;
    [Authored] public BulletType m_bulletType = BulletType.LASER;

    private BulletType m_lastBulletType;

    protected override void OnCreated() => m_view?.OnShowStart.AddListener(RefreshState);

    protected override void OnUpdate()
    {
        if (m_view != null && m_view.Visibility == UiVisibility.NotVisible)
        {
            return;
        }

        if (SavedPower() != m_lastBulletType)
        {
            RefreshState();
        }
    }

    public void RefreshState(UiView view) => RefreshState();

    public void RefreshState()
    {
        var saved = SavedPower();
        if (m_text != null)
        {
            m_text.Value = m_bulletType == saved ? EQUIPPED_TEXT : EQUIP_TEXT;
        }

        m_lastBulletType = saved;
    }

    public void OnClick()
    {
        var type = SavedPower() == m_bulletType ? BulletType.RAYCAST : m_bulletType;
        var save = SingletonHelper.Get<SaveManager>();
        if (save != null)
        {
            save.MainData.PermanentBulletType = (int)type;
        }

        var input = SingletonHelper.Get<InputController>();
        if (input != null)
        {
            input.BulletType = type;
        }

        RefreshState();
    }

    private static BulletType SavedPower() => (BulletType)(SingletonHelper.Get<SaveManager>()?.MainData.PermanentBulletType ?? 0);
}
