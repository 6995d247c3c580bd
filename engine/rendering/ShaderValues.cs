/*
 * Collects one draw's shader properties into plain fields, with Mask telling which of them were
 * really set. FromMaterial and Apply both write through Set, which maps a property id to its field
 * and bit, while Overlay merges one finished layer over another. Layers have to be applied from
 * lowest to highest priority, because each later write replaces the earlier value. This is a
 * mutable struct, so a change made to a copy stays in that copy.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The 3D shader properties of one draw, each with a bit in <see cref="Mask"/> when set. Resolved from globals,
/// then the material, then the renderer's property block, each overriding what it sets.
/// </summary>
internal struct ShaderValues
{
    /// <summary>
    /// Each bit is a separate power of two so that they combine freely: Dissolve and Scale set
    /// together give 1 | 64 = 65. A new property needs an unused bit plus a branch in both Set and
    /// Overlay.
    /// </summary>
    public const int DissolveBit = 1;
    public const int BurntBit = 2;
    public const int HitBit = 4;
    public const int PercentBit = 8;
    public const int StartBit = 16;
    public const int EndBit = 32;
    public const int ScaleBit = 64;
    public const int DistanceBit = 128;
    public const int NoiseBit = 256;
    public const int TextureBit = 512;

    /// <summary>
    /// Test the bit before reading a field: an unset Dissolve holds 0, which is also the valid
    /// value for a surface that is fully gone.
    /// </summary>
    public int Mask;
    public float Dissolve;
    public float HitTime;
    public float Percent;
    public float Scale;
    public float Distance;
    public Vector4 BurntColor;
    public Vector4 StartPoint;
    public Vector4 EndPoint;
    public Vector4 Noise;
    public Texture? MainTexture;

    /// <summary>
    /// Looks up each supported property by name and passes the ones the material has to Set.
    /// Numbers travel in the X component, since Set takes one Vector4 for every non-texture
    /// property. Properties the material lacks keep their bit clear, so a layer below shows through
    /// when this result is overlaid.
    /// </summary>
    public static ShaderValues FromMaterial(Material material)
    {
        var values = default(ShaderValues);
        if (material.TryGetNumber(ShaderProperties.DissolveName, out var f))
        {
            values.Set(ShaderProperties.Dissolve, new Vector4(f, 0f, 0f, 0f), null, false);
        }

        if (material.TryGetNumber(ShaderProperties.HitTimeName, out f))
        {
            values.Set(ShaderProperties.HitTime, new Vector4(f, 0f, 0f, 0f), null, false);
        }

        if (material.TryGetNumber(ShaderProperties.PercentName, out f))
        {
            values.Set(ShaderProperties.Percent, new Vector4(f, 0f, 0f, 0f), null, false);
        }

        if (material.TryGetNumber(ShaderProperties.ScaleName, out f))
        {
            values.Set(ShaderProperties.Scale, new Vector4(f, 0f, 0f, 0f), null, false);
        }

        if (material.TryGetNumber(ShaderProperties.DistanceName, out f))
        {
            values.Set(ShaderProperties.Distance, new Vector4(f, 0f, 0f, 0f), null, false);
        }

        if (material.TryGetVector(ShaderProperties.BurntColorName, out var v))
        {
            values.Set(ShaderProperties.BurntColor, v, null, false);
        }

        if (material.TryGetVector(ShaderProperties.StartPointName, out v))
        {
            values.Set(ShaderProperties.StartPoint, v, null, false);
        }

        if (material.TryGetVector(ShaderProperties.EndPointName, out v))
        {
            values.Set(ShaderProperties.EndPoint, v, null, false);
        }

        if (material.TryGetVector(ShaderProperties.NoiseName, out v))
        {
            values.Set(ShaderProperties.Noise, v, null, false);
        }

        // A null texture is passed over, leaving TextureBit clear, so Overlay keeps the texture of
        // the layer below.
        if (material.TryGetTextureProperty(ShaderProperties.MainTexName, out var texture) && texture != null)
        {
            values.Set(ShaderProperties.MainTex, default, texture, true);
        }

        return values;
    }

    /// <summary>Sets one property by id; ids no shader reads are ignored.</summary>
    public void Set(int id, Vector4 value, Texture? texture, bool isTexture)
    {
        // Textures take their own branch and leave here, so a texture entry can't write a number
        // or vector field even when its id matches one.
        if (isTexture)
        {
            if (id == ShaderProperties.MainTex)
            {
                MainTexture = texture;
                // Setting null clears the bit again, so a property block entry with a null texture
                // removes a texture set earlier.
                Mask = texture != null ? Mask | TextureBit : Mask & ~TextureBit;
            }

            return;
        }

        // The ids are handed out at run time and are not constants, so they can't be switch labels
        // and are compared one by one.
        if (id == ShaderProperties.Dissolve)
        {
            Dissolve = value.X;
            Mask |= DissolveBit;
        }
        else if (id == ShaderProperties.HitTime)
        {
            HitTime = value.X;
            Mask |= HitBit;
        }
        else if (id == ShaderProperties.Percent)
        {
            Percent = value.X;
            Mask |= PercentBit;
        }
        else if (id == ShaderProperties.BurntColor)
        {
            BurntColor = value;
            Mask |= BurntBit;
        }
        else if (id == ShaderProperties.StartPoint)
        {
            StartPoint = value;
            Mask |= StartBit;
        }
        else if (id == ShaderProperties.EndPoint)
        {
            EndPoint = value;
            Mask |= EndBit;
        }
        else if (id == ShaderProperties.Scale)
        {
            Scale = value.X;
            Mask |= ScaleBit;
        }
        else if (id == ShaderProperties.Distance)
        {
            Distance = value.X;
            Mask |= DistanceBit;
        }
        else if (id == ShaderProperties.Noise)
        {
            Noise = value;
            Mask |= NoiseBit;
        }
    }

    /// <summary>Takes every property <paramref name="over"/> sets.</summary>
    public void Overlay(in ShaderValues over)
    {
        // Fields whose bit is clear in this mask are left alone, so zeros from an unset layer
        // don't erase values already here.
        var m = over.Mask;
        if (m == 0)
        {
            return;
        }

        if ((m & DissolveBit) != 0)
        {
            Dissolve = over.Dissolve;
        }

        if ((m & HitBit) != 0)
        {
            HitTime = over.HitTime;
        }

        if ((m & PercentBit) != 0)
        {
            Percent = over.Percent;
        }

        if ((m & BurntBit) != 0)
        {
            BurntColor = over.BurntColor;
        }

        if ((m & StartBit) != 0)
        {
            StartPoint = over.StartPoint;
        }

        if ((m & EndBit) != 0)
        {
            EndPoint = over.EndPoint;
        }

        if ((m & ScaleBit) != 0)
        {
            Scale = over.Scale;
        }

        if ((m & DistanceBit) != 0)
        {
            Distance = over.Distance;
        }

        if ((m & NoiseBit) != 0)
        {
            Noise = over.Noise;
        }

        if ((m & TextureBit) != 0)
        {
            MainTexture = over.MainTexture;
        }

        // Bits are only added: mask 4 overlaid with 65 becomes 69, keeping HitTime and gaining
        // Dissolve and Scale.
        Mask |= m;
    }

    /// <summary>Applies a property block's entries.</summary>
    public void Apply(MaterialPropertyBlock block)
    {
        // Entries go in by index, so when two entries carry the same id the later one wins.
        for (var i = 0; i < block.Count; i++)
        {
            block.GetEntry(i, out var id, out var value, out var texture, out var isTexture);
            Set(id, value, texture, isTexture);
        }
    }
}
