/*
 * Carries two typed values whose fields callers can reassign after construction.
 */
namespace QuenLib;

/// <summary>Two values kept together.</summary>
public sealed class Pair<T, U>
{
    public T m_first;

    public U m_second;

    public Pair(T first, U second)
    {
        m_first = first;
        m_second = second;
    }
}
