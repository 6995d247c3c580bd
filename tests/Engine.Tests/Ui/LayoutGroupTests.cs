/*
 * Checks how layout groups and size fitters place and size UI rectangles. A test creates a
 * TestHost, builds a canvas and a container with UiBuilder, configures a layout component, adds
 * children through Child, and lets one frame run the layout. The last test runs its frame before
 * the container exists and then forces the rebuild itself. Expected rectangles are in screen
 * pixels with y growing upwards from the bottom, on a default screen 960 high, so the tests that
 * stack from the top subtract from 960.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class LayoutGroupTests
{
    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingAndSpacing()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        // Anchor and pivot both sit in the upper left corner, which puts the column's top edge at
        // y = 960 and its left edge at x = 0.
        var column = UiBuilder.Rect(canvas, "Column", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(200, 400), pivot: new Vector2(0, 1));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The left and right paddings of 10 leave 180 of the 200 units for children, and the top
        // padding of 20 pushes the first child down.
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var a = Child(column, "A", new Vector2(50, 30));
        var b = Child(column, "B", new Vector2(50, 40));
        var hidden = Child(column, "Hidden", new Vector2(50, 40));
        // It sits between B and C on purpose: if the group still counted it, C would land 45 lower
        // (40 high plus a spacing of 5).
        hidden.SceneObject.SetActive(false);
        var c = Child(column, "C", new Vector2(50, 10));
        host.Frame();

        // Widths are controlled (stretched to the inner width), heights kept; the inactive child takes no room.
        RectTransformTests.AssertRect(new Rect(10, 960 - 20 - 30, 180, 30), a.GetWorldRect());
        // B starts below the padding, A and one gap: 20 + 30 + 5 = 55. C then starts at 55 + 40 +
        // 5 = 100.
        RectTransformTests.AssertRect(new Rect(10, 960 - 55 - 40, 180, 40), b.GetWorldRect());
        RectTransformTests.AssertRect(new Rect(10, 960 - 100 - 10, 180, 10), c.GetWorldRect());
        // The sum is 110, with only two gaps because three children are active. The column's own
        // height of 400 plays no part in the preferred height.
        Assert.Equal(20 + 30 + 5 + 40 + 5 + 10, LayoutUtility.GetPreferredHeight(column), 3);
    }

    [Fact]
    public void HorizontalGroupSharesSurplusByFlexibleWidthAndAlignsVertically()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var row = UiBuilder.Rect(canvas, "Row", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 100), pivot: Vector2.Zero);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlHeight = false;
        // With forced expansion off, spare width goes only to children with a flexible width, so
        // the fixed child stays at its preferred 60.
        group.ChildForceExpandWidth = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        // The group controls widths, so the zero width here is replaced; the height of 20 is kept
        // because height control is off.
        var fixedChild = Child(row, "Fixed", new Vector2(0, 20));
        var fixedElement = fixedChild.SceneObject.AddComponent<LayoutElement>();
        fixedElement.PreferredWidth = 60;
        var flexOne = Child(row, "FlexOne", new Vector2(0, 40));
        flexOne.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var flexTwo = Child(row, "FlexTwo", new Vector2(0, 40));
        flexTwo.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 3;
        host.Frame();

        // After the fixed 60, 240 of the 300 units are left and are shared 1 to 3, giving 60 and
        // 180. Vertical centring in the 100 high row gives (100 - 20) / 2 = 40 for this child and
        // (100 - 40) / 2 = 30 for the other two.
        RectTransformTests.AssertRect(new Rect(0, 40, 60, 20), fixedChild.GetWorldRect());
        RectTransformTests.AssertRect(new Rect(60, 30, 60, 40), flexOne.GetWorldRect());
        RectTransformTests.AssertRect(new Rect(120, 30, 180, 40), flexTwo.GetWorldRect());
    }

    [Fact]
    public void HorizontalGroupWithoutFlexibleChildrenCentresTheRow()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var row = UiBuilder.Rect(canvas, "Row", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 50), pivot: Vector2.Zero);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.Spacing = 10;
        var a = Child(row, "A", new Vector2(40, 50));
        var b = Child(row, "B", new Vector2(60, 50));
        host.Frame();

        // Nothing can absorb the spare width, so the row of 40 + 10 + 60 = 110 is centred: (300 -
        // 110) / 2 = 95, and B follows at 95 + 40 + 10 = 145.
        RectTransformTests.AssertRect(new Rect(95, 0, 40, 50), a.GetWorldRect());
        RectTransformTests.AssertRect(new Rect(145, 0, 60, 50), b.GetWorldRect());
    }

    /// <summary>
    /// In the flexible case the column count comes from the width: four cells need 4 * 100 + 3 * 10
    /// = 430 and fit in 450, while five would need 540.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.GridConstraint.FixedColumnCount, 3, 3)]
    [InlineData(GridLayoutGroup.GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridLayoutGroup.GridConstraint.Flexible, 0, 4)]
    public void GridFillsRowsFromTheUpperLeft(GridLayoutGroup.GridConstraint constraint, int count, int expectedColumns)
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var grid = UiBuilder.Rect(canvas, "Grid", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(450, 400), pivot: new Vector2(0, 1));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 80);
        layout.Spacing = new Vector2(10, 5);
        layout.Constraint = constraint;
        // A count of zero leaves ConstraintCount at its default, as the flexible case does not
        // depend on it.
        if (count > 0)
        {
            layout.ConstraintCount = count;
        }

        var cells = new List<RectTransform>();
        for (var i = 0; i < 7; i++)
        {
            // The size of 10 by 10 differs from the cell size, so the assertions hold only if the
            // grid resizes its children.
            cells.Add(Child(grid, "Cell" + i, new Vector2(10, 10)));
        }

        host.Frame();

        for (var i = 0; i < cells.Count; i++)
        {
            var column = i % expectedColumns;
            var row = i / expectedColumns;
            // Columns repeat every 100 + 10 = 110 units and rows every 80 + 5 = 85. With three
            // columns, cell 4 is in column 1 of row 1, at x = 110 and y = 960 - 85 - 80 = 795.
            RectTransformTests.AssertRect(new Rect(column * 110, 960 - row * 85 - 80, 100, 80), cells[i].GetWorldRect());
        }
    }

    [Fact]
    public void ContentSizeFitterSizesAVerticalListAndATextToTheirContent()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        // The starting height of 10 is far from the expected 158, so the fitter has to change it
        // for the test to pass.
        var list = UiBuilder.Rect(canvas, "List", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 10), pivot: new Vector2(0.5f, 1));
        var listLayout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        listLayout.Spacing = 4;
        listLayout.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            Child(list, "Item" + i, Vector2.Zero).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        }

        var label = UiBuilder.Text(canvas, "Label", "Hello", Vector2.Zero, new Vector2(10, 10), fontSize: 20);
        // Overflow keeps the text on one line although its rectangle starts only 10 wide, so the
        // fitted height is a single line height.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.Frame();

        Assert.Equal(3 * 50 + 2 * 4, list.Rect.height, 3);
        var expectedWidth = 0f;
        foreach (var c in "Hello")
        {
            // Advances are measured in bold because a Text built here draws bold without a style
            // being set; regular advances would measure a different face.
            expectedWidth += label.Font.GetAdvance(c, 20, FontStyle.Bold);
        }

        Assert.Equal(expectedWidth, label.RectTransform.Rect.width, 2);
        Assert.Equal(label.Font.LineHeight(20), label.RectTransform.Rect.height, 2);
    }

    [Fact]
    public void IgnoredChildrenKeepTheirOwnPlaceAndForceRebuildLaysOutAtOnce()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        // This frame lays out the canvas before the column is added. No frame follows, so the
        // positions below can come only from the forced rebuild.
        host.Frame();
        var column = UiBuilder.Rect(canvas, "Column", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 300), pivot: Vector2.Zero);
        column.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var free = Child(column, "Free", new Vector2(20, 20));
        free.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(7, 9);
        var item = Child(column, "Item", Vector2.Zero);
        item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal(new Vector2(7, 9), free.AnchoredPosition);
        // The item takes the top of the 300 high column, 300 - 30 = 270, and the full width of
        // 100. The ignored child before it takes no room.
        RectTransformTests.AssertRect(new Rect(0, 270, 100, 30), item.GetWorldRect());
    }

    /// <summary>
    /// Anchors and pivot are centred and the position is zero, so a child left unplaced by its
    /// group would show up in the middle of the parent. The given size lasts only on axes the group
    /// does not control.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size) =>
        UiBuilder.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
}
