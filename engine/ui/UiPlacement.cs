using System.Numerics;

namespace Engine;

/// <summary>
/// Where something a canvas draws stands, as its ancestors make it: the canvas it sorts with, the alpha of its
/// groups and views, the view offset, the clip of its masks, and its place in draw order (sorting order, then
/// hierarchy sequence).
/// </summary>
internal struct UiPlacement
{
    public Canvas Canvas;
    public float Alpha;
    public Vector2 Offset;
    public Rect Clip;
    public bool HasClip;
    public int SortOrder;
    public int Sequence;

    public static int Compare(in UiPlacement a, in UiPlacement b)
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
