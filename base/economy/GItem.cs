using System.Globalization;
using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// An authored item with its prices and stack limit. An item that is both <see cref="AutoUse"/> and
/// <see cref="Consumable"/> is never stored: it is used when bought.
/// </summary>
public abstract class GItem : SettingsAsset
{
    /// <summary>Item name; its display key is "item_name_" + the name.</summary>
    public new string Name = string.Empty;

    /// <summary>Icon; also the base preview object.</summary>
    public Sprite? Icon;

    /// <summary>Tint of the icon (skins also use it for UI images and the crosshair).</summary>
    public Color IconColor = Color.White;

    /// <summary>Prices; the first is the default worth, the first of a currency is the price in it.</summary>
    public GCurrencyAmountList Worth = new();

    /// <summary>Largest quantity one stack may hold.</summary>
    public int MaxQuantity = 1;

    /// <summary>A use takes one unit from the stack.</summary>
    public bool Consumable;

    /// <summary>A purchase uses the item at once.</summary>
    public bool AutoUse;

    public GItemRarity ItemRarity = GItemRarity.COMMON;

    /// <summary>3D model shown in shop previews.</summary>
    public SceneObject? PreviewObject;

    public float PreviewCameraDistance = 10f;

    public Vector3 PreviewLocalOffset;

    /// <summary>Euler angles (degrees) of the previewed model before it turns.</summary>
    public Vector3 PreviewStartRotation;

    public Vector3 PreviewRotateAxis = Vector3.UnitY;

    public float LightIntensity = 1f;

    /// <summary>Name of the asset (its file), used in log lines.</summary>
    public string AssetName => base.Name;

    /// <summary>What using the item does; true on success.</summary>
    public abstract bool Use(int quantity);

    public virtual EngineObject? GetPreviewObject() => Icon;

    public string GetDisplayName() => I18n.GetString("item_name_" + Name);

    /// <summary>The first price, or the empty amount (with a warning) when the item has none.</summary>
    public GCurrencyAmount GetDefaultWorth()
    {
        if (Worth.Count == 0)
        {
            Log.Warning("Trying to get worth of item " + AssetName + " but this item has no worth");
            return default;
        }

        return Worth[0];
    }

    /// <summary>Whether <see cref="Worth"/> holds a price in <paramref name="currency"/>; no warning.</summary>
    internal bool HasWorthIn(GCurrency currency)
    {
        foreach (var worth in Worth)
        {
            if (worth.Currency == currency)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first price in <paramref name="currency"/>, or the empty amount (with a warning).</summary>
    public GCurrencyAmount GetWorthForCurrency(GCurrency? currency)
    {
        foreach (var worth in Worth)
        {
            if (worth.Currency == currency)
            {
                return worth;
            }
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Trying to get {0} worth of item {1} but this item has no such worth", currency, AssetName));
        return default;
    }
}
