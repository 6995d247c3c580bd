using Engine;

namespace QuenLib;

/// <summary>An authored currency. An independent currency keeps no amounts in the wallet and settles its own payments.</summary>
public abstract class GCurrency : SettingsAsset
{
    /// <summary>Currency name; its display key is "currency_" + the name in lower case.</summary>
    public new string Name = string.Empty;

    /// <summary>Icon shown beside amounts.</summary>
    public Sprite? Icon;

    /// <summary>Name of the asset (its file), used in log lines.</summary>
    public string AssetName => base.Name;

    /// <summary>Pays <paramref name="price"/>, then or before reporting the outcome to <paramref name="resultCallback"/>.</summary>
    public abstract void HandleTransaction(Action<bool> resultCallback, float price);

    public abstract string GetDisplayPrice(float price);

    public abstract bool IsIndependent();
}
