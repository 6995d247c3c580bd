namespace Engine;

/// <summary>
/// Something that tells layouts how large it wants to be. Values below 0 mean "no opinion". Among the elements
/// on one object, the highest <see cref="LayoutPriority"/> with an opinion wins; equal priorities take the largest.
/// Layout asks the horizontal values first (after <see cref="CalculateLayoutInputHorizontal"/>), sets widths,
/// then asks the vertical ones, so a height may depend on the width set.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
