namespace Engine;

/// <summary>
/// Hashes pair keys made of two instance ids. The default hash folds the halves together, and nearby ids
/// (objects created together, which also touch) would all collide.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<ulong>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(ulong x, ulong y) => x == y;

    public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
}
