using Engine;

namespace QuenLib;

/// <summary>
/// Shows the skin of one category that the <see cref="SkinProvider"/> of its scene object follows. At its start
/// (after every component was created) it applies the record's skin of that category and follows the record's
/// changes; a provider without a record then is never followed. Destroyed, it stops following.
/// </summary>
public abstract class SkinApplier : Behaviour
{
    [Authored]
    internal SkinCategory m_skinCategory;

    private SkinProvider? m_skinProvider;
    private SkinInventory? m_followed;

    public SkinCategory SkinCategory => m_skinCategory;

    /// <summary>Puts <paramref name="skin"/> on the applier's target.</summary>
    protected abstract void OnSkinUpdate(SkinItem skin);

    protected override void OnStart()
    {
        m_skinProvider = GetComponent<SkinProvider>();
        var record = m_skinProvider!.EquippedSkin;
        if (record == null)
        {
            return;
        }

        m_followed = record;
        record.OnSkinChanged += HandleSkinChanged;
        var skin = record.GetCurrentSkin(m_skinCategory);
        if (skin != null)
        {
            OnSkinUpdate(skin);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_followed != null)
        {
            m_followed.OnSkinChanged -= HandleSkinChanged;
            m_followed = null;
        }
    }

    private void HandleSkinChanged(SkinCategory category, SkinItem? skin)
    {
        if (category == m_skinCategory && skin != null)
        {
            OnSkinUpdate(skin);
        }
    }
}
