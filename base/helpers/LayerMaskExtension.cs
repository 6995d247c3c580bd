/// <summary>Layer-mask membership.</summary>
public static class LayerMaskExtension
{
    /// <summary>True when bit (layer mod 32) of the 32-bit mask is set.</summary>
    public static bool Contains(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
