/*
 * Holds two untyped references in public, writable fields; either one may be null.
 */
namespace QuenLib;

/// <summary>Two objects kept together.</summary>
public sealed class Pair
{
    public object? m_first;

    public object? m_second;

    public Pair()
    {
    }

    public Pair(object? first, object? second)
    {
        m_first = first;
        m_second = second;
    }
}
