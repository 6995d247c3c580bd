using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>One page dot: larger and in the active colour while its page is current; a tap goes to its page.</summary>
public sealed class ShopUIDot : Behaviour
{
    /// <summary>Seconds of the change between active and inactive.</summary>
    public const float CHANGE_DURATION = 0.4f;

    [Authored] internal Image? m_image;
    [Authored] internal Color m_activeColor = Color.White;
    [Authored] internal Color m_inactiveColor = new(1f, 1f, 1f, 0.4f);
    [Authored] internal float m_activeScale = 1.4f;

    private int m_pageNumber;
    private ShopUIDotList? m_shopUIDotList;
    private Tween m_scaleTween;
    private Tween m_colorTween;

    public int PageNumber => m_pageNumber;

    /// <summary>The dot stands for the current page.</summary>
    public bool IsActiveDot { get; private set; }

    public void Init(ShopUIDotList list, int pageNumber)
    {
        m_shopUIDotList = list;
        m_pageNumber = pageNumber;
    }

    public void OnClick() => m_shopUIDotList?.OnDotClicked(m_pageNumber);

    public void SetActive() => Change(true, m_activeScale, m_activeColor);

    public void SetInactive() => Change(false, 1f, m_inactiveColor);

    private void Change(bool active, float scale, Color color)
    {
        IsActiveDot = active;
        m_scaleTween.Kill();
        m_colorTween.Kill();
        m_scaleTween = Transform.DoScale(new Vector3(scale, scale, 1f), CHANGE_DURATION);
        if (m_image != null)
        {
            m_colorTween = Tween.To(m_image, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, color, CHANGE_DURATION);
        }
    }
}
