/*
 * Keeps a shop screen's dots in step with its manager's current page. A tap runs from the dot
 * through OnDotClicked to the manager's GoToPage and changes no dot here. After the start page is
 * lit, highlights move only when the manager raises OnPageChanged.
 */
using Engine;

namespace QuenLib;

/// <summary>The row of page dots of a shop screen, one per page, built when the list starts.</summary>
public sealed class ShopUIDotList : Behaviour
{
    [Authored] internal ShopUIManager? m_shopUIManager;
    [Authored] internal ShopUIDot? m_dotTemplate;

    private ShopUIDot[] m_dots = Array.Empty<ShopUIDot>();
    private Action<int, int>? m_onPageChanged;

    public IReadOnlyList<ShopUIDot> Dots => m_dots;

    /// <summary>Goes to the dot's page.</summary>
    public void OnDotClicked(int pageNumber) => m_shopUIManager?.GoToPage(pageNumber);

    protected override void OnStart()
    {
        if (m_shopUIManager == null || m_dotTemplate == null)
        {
            Log.Error($"ShopUIDotList '{Name}': its shop manager or dot template is not set");
            return;
        }

        var count = m_shopUIManager.PageCount;
        m_dots = new ShopUIDot[count];
        for (var i = 0; i < count; i++)
        {
            var dot = Instantiate(m_dotTemplate, Transform);
            dot.Init(this, i);
            dot.SetInactive();
            m_dots[i] = dot;
        }

        // Kept in a field so OnDestroyed removes this same delegate; it stays null when setup
        // stopped early, and nothing is removed then.
        m_onPageChanged = OnPageChanged;
        m_shopUIManager.OnPageChanged += m_onPageChanged;
        var start = m_shopUIManager.ShopSettings?.StartPage ?? 0;
        // With 3 pages, a StartPage of 3 or -1 leaves every dot inactive.
        if (start >= 0 && start < count)
        {
            m_dots[start].SetActive();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_shopUIManager != null && m_onPageChanged != null)
        {
            m_shopUIManager.OnPageChanged -= m_onPageChanged;
        }
    }

    /// <summary>
    /// The old dot is dimmed first, so if both indexes are equal the dot ends active.
    /// </summary>
    private void OnPageChanged(int newPage, int oldPage)
    {
        if (oldPage >= 0 && oldPage < m_dots.Length)
        {
            m_dots[oldPage].SetInactive();
        }

        if (newPage >= 0 && newPage < m_dots.Length)
        {
            m_dots[newPage].SetActive();
        }
    }
}
