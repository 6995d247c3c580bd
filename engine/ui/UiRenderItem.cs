using System.Numerics;

namespace Engine;

/// <summary>A graphic in draw order with what its ancestors add: alpha, view offset, clip, raycast and sorting.</summary>
internal struct UiRenderItem
{
    public Graphic Graphic;
    public Canvas Canvas;
    public float Alpha;
    public Vector2 Offset;
    public Rect Clip;
    public bool HasClip;
    public bool Raycastable;
    public bool Hidden;
    public int SortOrder;
    public int Sequence;
}
