namespace Engine;

/// <summary>
/// A set of the 32 layers as bits, with the table of layer names. Defaults: 0 "Default", 1 "TransparentFX",
/// 2 "Ignore Raycast", 4 "Water", 5 "UI"; the game names the others with <see cref="SetLayerName"/>.
/// Authored as <c>{ "m_value": bits }</c>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] s_names = new string[LayerCount];

    [Authored]
    private int m_value;

    public LayerMask(int value)
    {
        m_value = value;
    }

    static LayerMask()
    {
        ResetNames();
    }

    public int Value
    {
        readonly get => m_value;
        set => m_value = value;
    }

    public static implicit operator int(LayerMask mask) => mask.m_value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        lock (s_names)
        {
            for (var i = 0; i < LayerCount; i++)
            {
                if (s_names[i].Length > 0 && s_names[i] == layerName)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    /// <summary>The name of a layer; empty for unnamed layers and indices out of range.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            return string.Empty;
        }

        lock (s_names)
        {
            return s_names[layer];
        }
    }

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is not between 0 and 31");
        }

        lock (s_names)
        {
            s_names[layer] = name ?? string.Empty;
        }
    }

    public readonly bool Equals(LayerMask other) => m_value == other.m_value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => m_value;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Equals(right);

    public static bool operator !=(LayerMask left, LayerMask right) => !left.Equals(right);

    public override readonly string ToString() => $"LayerMask(0x{m_value:X8})";

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetNames()
    {
        lock (s_names)
        {
            Array.Fill(s_names, string.Empty);
            s_names[0] = "Default";
            s_names[1] = "TransparentFX";
            s_names[2] = "Ignore Raycast";
            s_names[4] = "Water";
            s_names[5] = "UI";
        }
    }
}
