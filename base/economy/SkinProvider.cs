using Engine;

namespace QuenLib;

/// <summary>
/// Says which equipped-skin record the appliers on its scene object follow. Created (order -1) with
/// <see cref="m_isPlayerSkin"/> it takes the player's saved record; otherwise another component sets it.
/// </summary>
[ExecutionOrder(-1)]
public sealed class SkinProvider : Behaviour
{
    [Authored]
    internal bool m_isPlayerSkin;

    /// <summary>The record this object follows; none until set.</summary>
    public SkinInventory? EquippedSkin { get; set; }

    /// <summary>The equipped skin of the category in <see cref="EquippedSkin"/>; none when it is unset.</summary>
    public SkinItem? GetCurrentSkin(SkinCategory category) => EquippedSkin?.GetCurrentSkin(category);

    protected override void OnCreated()
    {
        if (!m_isPlayerSkin)
        {
            return;
        }

        var save = SingletonHelper.Get<SaveManager>();
        if (save == null)
        {
            Log.Error($"{Name}: no SaveManager is registered; the player's skins are not shown");
            return;
        }

        EquippedSkin = save.MainData.EquippedSkin;
    }
}
