using Engine;

/// <summary>The pawn skins in their unlock order.</summary>
public sealed class RSkinList : SettingsAsset
{
    public List<RSkinItem> Skins = new();

    public int Count => Skins.Count;

    public RSkinItem this[int index] => Skins[index];

    public int IndexOf(RSkinItem skin) => Skins.IndexOf(skin);
}
