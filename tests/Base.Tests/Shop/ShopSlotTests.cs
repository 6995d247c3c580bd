/*
 * Drives a gun shop through ShopWorld and checks how its slots are laid out, marked, tapped and
 * previewed. xUnit builds a new instance of the class for each test, so each test gets its own
 * world, already shown and settled, and Dispose tears it down. A typical test changes the
 * inventory or the equipped skin, refreshes the slot, lets the host run some frames and then reads
 * the slot's state. Slot(page, index) counts from zero, so the default gun is (0, 0), the pistol
 * (0, 1), the smg (0, 2) and the shotgun (0, 3).
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Shop;

/// <summary>Slots of the gun shop's first page (the default gun, pistol, smg, shotgun) and their 3D previews.</summary>
[Collection("Engine")]
public sealed class ShopSlotTests : IDisposable
{
    /// <summary>
    /// Building the world shows the screen and runs one second, so the slots have finished growing
    /// before a test body starts.
    /// </summary>
    private readonly ShopWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Nine is an exact square and keeps 3 columns, while ten has a root of about 3.16 and is
    /// rounded up to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    public void AGridHasTheCeilingOfTheSquareRootOfItsItemsAsColumns(int items, int columns) =>
        Assert.Equal(columns, ShopPageGridPanel.ColumnCount(items));

    /// <summary>
    /// A slot's order is its row plus its column. With 5 items in 3 columns, index 4 is row 1,
    /// column 1 and so has order 2, the same as index 2 in row 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2, 1, 2 })]
    [InlineData(9, new[] { 0, 1, 2, 1, 2, 3, 2, 3, 4 })]
    public void SlotsGrowInDiagonalWaves(int items, int[] orders)
    {
        var columns = ShopPageGridPanel.ColumnCount(items);
        var actual = new int[items];
        for (var i = 0; i < items; i++)
        {
            actual[i] = ShopPageGridPanel.AnimationOrder(i, columns);
        }

        Assert.Equal(orders, actual);
    }

    /// <summary>
    /// In the first case 900 / 3 is 300 and the expected side is 240, which is 60 less: twice the
    /// spacing of 30, not once. The other two cases come out at their maximum.
    /// </summary>
    [Theory]
    [InlineData(900f, 3, 30f, 500, 240f)]
    [InlineData(900f, 3, 30f, 200, 200f)]
    [InlineData(540f, 2, 14f, 120, 120f)]
    public void ACellIsTheColumnWidthLessTheSpacing_CappedByTheMaximum(float width, int columns, float spacing, int max, float side) =>
        Assert.Equal(side, ShopPageGridPanel.CellSide(width, columns, spacing, max), 3);

    [Fact]
    public void TheAuthoredPage_LaysItsFourSlotsInTwoColumnsOfCappedCells()
    {
        // Four slots have a root of exactly 2, hence the two columns.
        var page = (ShopPageGridPanel)m_world.Shop.UIShopPages[0];
        Assert.Equal(2, page.GridLayout!.ConstraintCount);
        Assert.Equal(new Vector2(120f, 120f), page.GridLayout.CellSize);
        Assert.Equal(4, page.GetItemSlots().Length);
        Assert.Equal("COMMON", page.SceneObject.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void LockedSlotsAreSilhouettes_OwnedOnesAreNot_AndTheEquippedOneIsMarked()
    {
        // SkinManager has already granted and equipped the default gun while the world was built,
        // so this slot is owned and marked without any setup here.
        var defaultGun = m_world.Slot(0, 0);
        var pistol = m_world.Slot(0, 1);

        Assert.True(defaultGun.UnlockedItem);
        Assert.False(defaultGun.IsSilhouette);
        Assert.True(defaultGun.IsUsedShown);
        Assert.False(pistol.UnlockedItem);
        Assert.True(pistol.IsSilhouette);
        Assert.False(pistol.IsUsedShown);

        // Owning the item ends the silhouette. The slot is refreshed by hand before it is read
        // again.
        m_world.Inventory.AddItem(pistol.Item!, 1);
        pistol.RefreshSlot();
        Assert.True(pistol.UnlockedItem);
        Assert.False(pistol.IsSilhouette);
    }

    [Fact]
    public void ABaseGunIsMarked_WhileItsGoldenVariantIsEquipped()
    {
        var pistol = m_world.Slot(0, 1);
        var golden = ((SkinItem)pistol.Item!).GoldenVariant!;

        // Equips the golden variant directly. The page has no check of its own for the variant
        // here: the mark is expected on the slot of the gun it belongs to.
        golden.Use(1);
        m_world.Shop.RefreshUsed();
        m_world.Host.Seconds(0.5f);

        Assert.True(pistol.IsUsedShown);
        Assert.False(m_world.Slot(0, 0).IsUsedShown);
        // The default gun has a golden variant too, so its missing mark comes from what is
        // equipped and not from a lack of variants.
        Assert.False(m_world.Slot(0, 0).Item is SkinItem { GoldenVariant: null });
    }

    [Fact]
    public void TappingAnOwnedSlot_EquipsIt_AndMovesTheMark()
    {
        var smg = m_world.Slot(0, 2);
        // The item must be owned first, because a tap on a locked slot equips nothing.
        m_world.Inventory.AddItem(smg.Item!, 1);
        smg.RefreshSlot();

        m_world.Host.Tap(smg);
        m_world.Host.Seconds(0.5f);

        Assert.Same(smg.Item, m_world.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.True(smg.IsUsedShown);
        Assert.False(m_world.Slot(0, 0).IsUsedShown);
        Assert.Contains("button", m_world.SoundsPlayed());
    }

    [Fact]
    public void TappingALockedSlot_UsesNothing()
    {
        var pistol = m_world.Slot(0, 1);

        m_world.Host.Tap(pistol);
        m_world.Host.Seconds(0.5f);

        // The default gun is still the equipped one, and the tap has not added the pistol to the
        // inventory either.
        Assert.Same(m_world.Slot(0, 0).Item, m_world.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.False(m_world.Inventory.HasItem(pistol.Item!));
        Assert.False(pistol.IsUsedShown);
    }

    [Fact]
    public void ATapDuringAHorizontalSwipe_DoesNothing()
    {
        var smg = m_world.Slot(0, 2);
        // The smg is made owned so that only the swipe can keep the click from equipping it.
        m_world.Inventory.AddItem(smg.Item!, 1);
        smg.RefreshSlot();
        // Moves the finger 80 pixels to the left at a constant height, with a frame after each
        // step so that the shop sees the press before the move.
        m_world.Host.TouchDown(new Vector2(200f, 470f));
        m_world.Host.Frame();
        m_world.Host.TouchMove(new Vector2(120f, 470f));
        m_world.Host.Frame();
        Assert.True(m_world.Shop.IsDragging());

        // Calls the click handler directly while the finger is still down, as a tap through the
        // host would need a touch of its own.
        smg.OnClick();

        Assert.Same(m_world.Slot(0, 0).Item, m_world.Equipped.GetCurrentSkin(SkinCategory.GUN));
        m_world.Host.TouchUp();
        m_world.Host.Frame();
    }

    [Fact]
    public void AnInstantShow_GrowsTheSlotsInTheirOrder_ANormalShowAfterItsDelay()
    {
        // The fourth slot sits in row 1, column 1 of the two columns, so its order is 2 and it
        // waits longest.
        var last = m_world.Slot(0, 3);
        Assert.Equal(2, last.AnimationOrder);
        m_world.View.Hide(instant: true);
        m_world.View.Show(instant: true);
        // The two waits bracket the growth: nothing yet after 0.15 s, full size after 0.5 s in
        // total.
        m_world.Host.Seconds(0.15f);
        Assert.Equal(0f, last.Transform.LocalScale.X, 0.001f);
        m_world.Host.Seconds(0.35f);
        Assert.Equal(1f, last.Transform.LocalScale.X, 0.001f);

        m_world.View.Hide(instant: true);
        m_world.View.Show();
        // At 0.55 s an instant show would already have finished, yet here the scale is still zero.
        // That gap is the delay of a normal show, and the slot is full size by 1.05 s.
        m_world.Host.Seconds(0.55f);
        Assert.Equal(0f, last.Transform.LocalScale.X, 0.001f);
        m_world.Host.Seconds(0.5f);
        Assert.Equal(1f, last.Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void PreviewsLiveOnTheirLayer_InactiveOutsideARender_AndOnlyTheCurrentPageTurns()
    {
        var camera = m_world.Shop.Icon3DRenderer!;
        var slot = m_world.Slot(0, 1);
        var preview = slot.PreviewObject!;

        Assert.Equal(31, camera.ObjectsLayer);
        // A mask with only bit 31 set makes the preview camera draw that layer and no other.
        Assert.Equal(1 << 31, camera.PreviewCamera!.CullingMask);
        Assert.False(camera.PreviewCamera.Enabled);
        Assert.Equal(31, preview.Layer);
        Assert.All(preview.Transform.Children, child => Assert.Equal(31, child.SceneObject.Layer));
        Assert.False(preview.ActiveSelf);
        Assert.Same(slot.RenderTexture, slot.SceneObject.GetComponentInChildren<RawImage>()!.Texture);
        Assert.Equal(new Vector3(0f, 0f, slot.Item!.PreviewCameraDistance), preview.Transform.LocalPosition);
        Assert.True(slot.IsRendered);
        // The first slot of the second page has not been rendered, since that page is not the
        // current one.
        Assert.False(m_world.Slot(1, 0).IsRendered);

        // Each render of a frame is queued on a camera of its own; the cameras are reused frame after frame.
        var cameras = camera.GetComponentsInChildren<Camera>(includeInactive: true).Length;
        var before = preview.Transform.Rotation;
        m_world.Host.Seconds(1f);
        Assert.NotEqual(before, preview.Transform.Rotation);
        Assert.False(preview.ActiveSelf);
        Assert.Contains(camera.PreviewCamera, m_world.Host.World.GetSystem<RenderingSystem>().RenderRequests);
        Assert.Equal(cameras, camera.GetComponentsInChildren<Camera>(includeInactive: true).Length);
    }

    [Fact]
    public void OnAMirroredLevel_PreviewsRenderWithNormalCulling_AndTheSwitchIsRestored()
    {
        RenderSettings.InvertCulling = true;
        m_world.Host.Frame();

        var requests = m_world.Host.World.GetSystem<RenderingSystem>().RenderRequests;
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(requests.Count >= 2);
        Assert.All(requests, camera => Assert.False(camera.InvertsCulling));
        Assert.True(RenderSettings.InvertCulling);
    }

    [Fact]
    public void AFixedPreview_RendersOnceAfterARefresh()
    {
        var camera = m_world.Shop.Icon3DRenderer!;
        var slots = m_world.Shop.UIShopPages[0].GetItemSlots();
        foreach (ShopUIItemSlot3D slot in slots)
        {
            // Without rotation the picture does not change, so the slot needs a new render only
            // after a refresh.
            slot.m_rotationSpeed = 0f;
            slot.RefreshSlot();
        }

        // These frames use up the renders asked for by the refreshes above, which gives a steady
        // count to measure from.
        m_world.Host.Frames(2);
        var settled = camera.RenderCount;
        m_world.Host.Frames(3);
        Assert.Equal(settled + 3, camera.RenderCount); // the big preview only

        slots[1].RefreshSlot();
        Assert.False(((ShopUIItemSlot3D)slots[1]).IsRendered);
        m_world.Host.Frames(3);
        // Three frames of the big preview before the refresh, three after it, and one single
        // render of the refreshed slot make 7 more than the settled count.
        Assert.Equal(settled + 3 + 3 + 1, camera.RenderCount);
        Assert.True(((ShopUIItemSlot3D)slots[1]).IsRendered);
    }

    [Fact]
    public void TheBigPreview_ShowsTheEquippedSkinOfThePageCategory_AndFollowsItsChanges()
    {
        var first = m_world.Shop.GlobalPreviewObject!;
        Assert.Equal("GunDefaultGun", first.SourceTemplate!.Name);
        Assert.Equal(31, first.Layer);
        Assert.False(first.ActiveSelf);

        // Equipping another gun replaces the big preview with a new instance made from that gun's
        // template and destroys the old one. The two frames give the swap time to finish.
        var smg = m_world.Slot(0, 2).Item!;
        m_world.Inventory.AddItem(smg, 1);
        smg.Use(1);
        m_world.Host.Frames(2);

        var second = m_world.Shop.GlobalPreviewObject!;
        Assert.NotSame(first, second);
        Assert.Equal(smg.PreviewObject!.Name, second.SourceTemplate!.Name);
        Assert.True(first.IsDestroyed);
        Assert.Empty(m_world.Host.Log.Errors);
    }
}
