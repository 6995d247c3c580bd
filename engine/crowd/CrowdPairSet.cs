namespace Engine;

/// <summary>
/// The agent pairs found in one crowd step: a dense list of records and an open-addressing index over their keys.
/// Cleared by bumping a stamp, so a step costs only its own pairs; storage grows to the busiest step and stays.
/// </summary>
internal sealed class CrowdPairSet
{
    private ulong[] m_slotKeys = new ulong[256];
    private int[] m_slotStamps = new int[256];
    private int m_stamp = 1;

    public ulong[] Keys = new ulong[128];
    public CrowdAgent[] A = new CrowdAgent[128];
    public CrowdAgent[] B = new CrowdAgent[128];
    public int Count;

    public void Clear()
    {
        Count = 0;
        m_stamp++;
        if (m_stamp == int.MaxValue)
        {
            Array.Clear(m_slotStamps);
            m_stamp = 1;
        }
    }

    public void Add(ulong key, CrowdAgent a, CrowdAgent b)
    {
        if ((Count + 1) * 2 > m_slotKeys.Length)
        {
            GrowIndex();
        }

        if (!Insert(key))
        {
            return;
        }

        if (Count == Keys.Length)
        {
            Array.Resize(ref Keys, Count * 2);
            Array.Resize(ref A, Count * 2);
            Array.Resize(ref B, Count * 2);
        }

        Keys[Count] = key;
        A[Count] = a;
        B[Count] = b;
        Count++;
    }

    public bool Contains(ulong key)
    {
        var mask = m_slotKeys.Length - 1;
        for (var slot = Slot(key, mask); m_slotStamps[slot] == m_stamp; slot = (slot + 1) & mask)
        {
            if (m_slotKeys[slot] == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the agent references so removed agents are not kept alive by an old step.</summary>
    public void ReleaseReferences()
    {
        Array.Clear(A, 0, Count);
        Array.Clear(B, 0, Count);
        Count = 0;
    }

    private bool Insert(ulong key)
    {
        var mask = m_slotKeys.Length - 1;
        var slot = Slot(key, mask);
        while (m_slotStamps[slot] == m_stamp)
        {
            if (m_slotKeys[slot] == key)
            {
                return false;
            }

            slot = (slot + 1) & mask;
        }

        m_slotStamps[slot] = m_stamp;
        m_slotKeys[slot] = key;
        return true;
    }

    private void GrowIndex()
    {
        var size = m_slotKeys.Length * 2;
        m_slotKeys = new ulong[size];
        m_slotStamps = new int[size];
        for (var i = 0; i < Count; i++)
        {
            Insert(Keys[i]);
        }
    }

    private static int Slot(ulong key, int mask) => (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
}
