using Engine;
using Korvalet.Internal.UIEssentials;

namespace Korvalet;

/// <summary>
/// Animates the characters of the UI text on its object one after another. <see cref="rate"/> runs from 0 to 2:
/// from 0 to 1 the characters come in, the first one first, each <see cref="characterOffset"/> of rate behind the
/// one before, the last reaching 1 exactly at rate 1; from 1 to 2 they go out in the same order. Each character's
/// rate drives every entry of <see cref="properties"/> in array order. Every change of rate or offset, and enabling
/// or disabling, rebuilds the text's mesh.
/// </summary>
public sealed class LivingText : MeshEffect
{
    public LivingProperty[] properties = Array.Empty<LivingProperty>();

    [Authored] private float _rate;
    [Authored] private float _characterOffset = 0.1f;

    /// <summary>0 to 2: in from 0 to 1, out from 1 to 2; written values are clamped.</summary>
    public float rate
    {
        get => _rate;
        set => Set(ref _rate, value, 2f);
    }

    /// <summary>The lag of each character behind the previous one, in units of rate (0 to 1).</summary>
    public float characterOffset
    {
        get => _characterOffset;
        set => Set(ref _characterOffset, value, 1f);
    }

    /// <summary>Rebuilds the text's mesh (and so this effect) before the next draw.</summary>
    public void SetDirty() => Graphic?.SetAllDirty();

    /// <summary>Rewrites the vertices in place, one quad of four per character (a trailing partial quad is left alone).</summary>
    public override void ModifyMesh(VertexList mesh)
    {
        var count = mesh.Count;
        if (count < 1)
        {
            return;
        }

        var characters = count / 4;
        for (var q = 0; 4 * q + 3 < count; q++)
        {
            var first = 4 * q;
            var center = (mesh.VertexAt(first).Position + mesh.VertexAt(first + 1).Position
                + mesh.VertexAt(first + 2).Position + mesh.VertexAt(first + 3).Position) / 4f;
            var r = GetRate(_rate, q, characters, _characterOffset);
            for (var v = 0; v < 4; v++)
            {
                ref var vertex = ref mesh.VertexAt(first + v);
                for (var p = 0; p < properties.Length; p++)
                {
                    properties[p].ApplyTransform(r, center, ref vertex);
                }
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetDirty();
    }

    /// <summary>Stores <paramref name="value"/> clamped to [0, <paramref name="max"/>] and rebuilds, unless it is the value held.</summary>
    private void Set(ref float field, float value, float max)
    {
        if (value == field)
        {
            return;
        }

        field = value < 0f ? 0f : value > max ? max : value;
        SetDirty();
    }

    /// <summary>The rate of character <paramref name="charIndex"/> of <paramref name="charCount"/>, in [0, 1].</summary>
    private static float GetRate(float rate, int charIndex, int charCount, float charOffset)
    {
        var k = charOffset * (charCount - 1) + 1f;
        var r = rate <= 1f
            ? rate * k - charOffset * charIndex
            : (2f - rate) * k - charOffset * (charCount - 1 - charIndex);
        return r > 1f ? 1f : r <= 0f ? 0f : r;
    }
}
