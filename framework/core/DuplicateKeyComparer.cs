namespace Korvalet;

/// <summary>
/// Orders keys by their natural order but never reports two keys as equal: equal keys compare as
/// "first is greater", so a sorted insert puts a new key before the equal keys already present.
/// </summary>
public sealed class DuplicateKeyComparer<T> : IComparer<T>
    where T : IComparable<T>
{
    public static readonly DuplicateKeyComparer<T> Instance = new();

    public int Compare(T? x, T? y)
    {
        int result;
        if (x is null)
        {
            result = y is null ? 0 : -1;
        }
        else
        {
            result = x.CompareTo(y!);
        }

        return result == 0 ? 1 : result;
    }
}
