namespace Engine;

/// <summary>Insets of a rectangle on each side (padding and margins of layouts and GUI styles).</summary>
[Serializable]
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public RectOffset(int all) : this(all, all, all, all)
    {
    }

    public int Horizontal => left + right;

    public int Vertical => top + bottom;

    public RectOffset Copy() => new(left, right, top, bottom);

    public override string ToString() => $"(l:{left}, r:{right}, t:{top}, b:{bottom})";
}
