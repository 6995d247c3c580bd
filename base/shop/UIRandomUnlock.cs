namespace QuenLib;

/// <summary>
/// The lottery of a random unlock over one page's slots: the locked slots flash in a shuffled order, one every
/// 0.2 s of game time, 11 flashes in all, and the slot flashed last is the pick. The pick is known as soon as
/// the lottery starts (<see cref="PickedSlot"/>), so the item can be granted at once; the flashes only show it.
/// </summary>
public sealed class UIRandomUnlock
{
    /// <summary>Flashes after the first one.</summary>
    public const int HIGHTLIGHT_AMOUNT = 10;

    /// <summary>Seconds between two flashes.</summary>
    public const float HIGHLIGHT_DURATION = 0.2f;

    private readonly ShopUIItemSlot[] m_shopItemSlots;
    private readonly Action<GItem, ShopUIItemSlot> m_onPickedCallback;
    private readonly List<int> m_lockedIndices = new();
    private readonly Action m_onHighlightComplete;
    private int m_highlightCount;

    public UIRandomUnlock(ShopUIItemSlot[] slots, Action<GItem, ShopUIItemSlot> onPicked)
    {
        m_shopItemSlots = slots;
        m_onPickedCallback = onPicked;
        m_onHighlightComplete = OnHighlightComplete;
    }

    /// <summary>The slot the running lottery ends on; none before it starts.</summary>
    public ShopUIItemSlot? PickedSlot { get; private set; }

    /// <summary>The lottery is flashing.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Flashes so far.</summary>
    public int FlashCount { get; private set; }

    /// <summary>Slots whose item the player holds.</summary>
    public int GetUnlockedAmount()
    {
        var count = 0;
        foreach (var slot in m_shopItemSlots)
        {
            if (slot.UnlockedItem)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>At least one slot is locked.</summary>
    public bool CanBeUsed() => GetUnlockedAmount() < m_shopItemSlots.Length;

    /// <summary>Starts the lottery over the locked slots, shuffled; nothing when every slot is unlocked.</summary>
    public void PickRandomItem()
    {
        m_lockedIndices.Clear();
        for (var i = 0; i < m_shopItemSlots.Length; i++)
        {
            if (!m_shopItemSlots[i].UnlockedItem)
            {
                m_lockedIndices.Add(i);
            }
        }

        if (m_lockedIndices.Count == 0)
        {
            return;
        }

        m_highlightCount = 0;
        FlashCount = 0;
        CollectionHelper.Shuffle(m_lockedIndices);
        PickedSlot = m_shopItemSlots[m_lockedIndices[HIGHTLIGHT_AMOUNT % m_lockedIndices.Count]];
        IsRunning = true;
        Highlight();
    }

    private void Highlight()
    {
        new ScaledTimer(HIGHLIGHT_DURATION, null, m_onHighlightComplete, continuous: true).Start();
        FlashCount++;
        m_shopItemSlots[m_lockedIndices[m_highlightCount % m_lockedIndices.Count]].Flash();
    }

    private void OnHighlightComplete()
    {
        if (m_highlightCount < HIGHTLIGHT_AMOUNT)
        {
            m_highlightCount++;
            Highlight();
            return;
        }

        IsRunning = false;
        var slot = m_shopItemSlots[m_lockedIndices[HIGHTLIGHT_AMOUNT % m_lockedIndices.Count]];
        m_onPickedCallback(slot.Item!, slot);
    }
}
