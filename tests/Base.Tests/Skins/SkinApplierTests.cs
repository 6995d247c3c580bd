/*
 * Checks that skin appliers show what the SkinProvider on their own object reports as equipped.
 * The constructor sets up the save, whose main data holds the player's record, and the Object
 * helper builds a pawn whose provider either follows that record or does not. Tests add an
 * applier, run a frame so that it starts, change the equipped skin and look at what was applied.
 * BotRandomSkin is checked the same way, but fills a record of its own.
 */
using System.Numerics;
using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Skins;

[Collection("Engine")]
public sealed class SkinApplierTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the host exists by
    /// the time the skins and the save are created.
    /// </summary>
    private readonly TestHost m_host = new();
    private readonly SaveManager m_save;
    private readonly SkinItem m_red = Economy.SkinTests.Skin("red", SkinCategory.PAWN_SKIN);
    private readonly SkinItem m_blue = Economy.SkinTests.Skin("blue", SkinCategory.PAWN_SKIN);
    private readonly SkinItem m_gun = Economy.SkinTests.Skin("gun", SkinCategory.GUN);

    public SkinApplierTests()
    {
        // The settings come before the library object, the same order the other test worlds use.
        LibraryObject.Settings();
        m_save = LibraryObject.Create();
    }

    private SkinInventory Player => m_save.MainData.EquippedSkin;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void PlayerApplier_ShowsTheEquippedSkinAtStart_ThenOnlyAnnouncementsOfItsCategory()
    {
        Player.EquipSkin(SkinCategory.PAWN_SKIN, m_red);
        var applier = Object(player: true).AddComponent<RecordingSkinApplier>();
        // The category is set before the first frame, which is when the applier reads the equipped
        // skin.
        applier.m_skinCategory = SkinCategory.PAWN_SKIN;
        m_host.Frame();

        // Neither of the next two calls may reach the applier: the first is of another category
        // and the second takes the skin off, so there is no skin to show. Only red at the start
        // and blue at the end are recorded.
        Player.EquipSkin(SkinCategory.GUN, m_gun);
        Player.EquipSkin(SkinCategory.PAWN_SKIN, null);
        Player.EquipSkin(SkinCategory.PAWN_SKIN, m_blue);

        Assert.Equal(new[] { m_red, m_blue }, applier.Shown);
        Assert.Same(Player, applier.GetComponent<SkinProvider>()!.EquippedSkin);
        Assert.Same(m_blue, applier.GetComponent<SkinProvider>()!.GetCurrentSkin(SkinCategory.PAWN_SKIN));
    }

    [Fact]
    public void Applier_StopsFollowingWhenDestroyed()
    {
        var applier = Object(player: true).AddComponent<RecordingSkinApplier>();
        applier.m_skinCategory = SkinCategory.PAWN_SKIN;
        m_host.Frame();

        EngineObject.Destroy(applier.SceneObject);
        // Lets the destruction complete before a skin is equipped. Nothing was equipped at the
        // start either, so any entry would come from a listener left behind.
        m_host.Frame();
        Player.EquipSkin(SkinCategory.PAWN_SKIN, m_red);

        Assert.Empty(applier.Shown);
    }

    [Fact]
    public void ProviderWithoutARecordAtTheAppliersStart_IsNeverFollowed()
    {
        var obj = Object(player: false);
        var applier = obj.AddComponent<RecordingSkinApplier>();
        applier.m_skinCategory = SkinCategory.PAWN_SKIN;
        // The applier starts here and finds no record to listen to. Giving the provider one
        // afterwards does not make the applier look again.
        m_host.Frame();
        Assert.Null(obj.GetComponent<SkinProvider>()!.GetCurrentSkin(SkinCategory.PAWN_SKIN));

        var late = new SkinInventory();
        obj.GetComponent<SkinProvider>()!.EquippedSkin = late;
        late.EquipSkin(SkinCategory.PAWN_SKIN, m_red);

        Assert.Empty(applier.Shown);
    }

    [Fact]
    public void TemplateApplier_KeepsOnlyTheLastInstance_AtTheParentsOriginWhenForced()
    {
        var parent = new SceneObject("Hands").Transform;
        // Away from the world's origin, so a hat placed at the world's zero would not have a local
        // position of zero.
        parent.Position = new Vector3(4f, 1f, 0f);
        m_red.Template = Template("RedHat");
        m_blue.Template = Template("BlueHat");
        Player.EquipSkin(SkinCategory.PAWN_SKIN, m_red);
        // Kept inactive until the parent and the other fields are set, because the applier uses
        // them once it starts.
        var obj = Object(player: true, activate: false);
        var applier = obj.AddComponent<SkinTemplateApplier>();
        applier.m_skinCategory = SkinCategory.PAWN_SKIN;
        applier.m_templateSpawnParent = parent;
        applier.m_forceIdentity = true;
        obj.SetActive(true);
        m_host.Frame();

        Player.EquipSkin(SkinCategory.PAWN_SKIN, m_blue);
        // Gives the red hat's removal a frame to finish, so that Assert.Single finds the blue one
        // alone.
        m_host.Frame();

        var hat = Assert.Single(parent.Children);
        Assert.Same(applier.LastInstance!.Transform, hat);
        Assert.StartsWith("BlueHat", hat.SceneObject.Name);
        Assert.Equal(Vector3.Zero, hat.LocalPosition);
        Assert.Equal(Vector3.One, hat.LocalScale);
        Assert.Equal(Quaternion.Identity, hat.LocalRotation);
    }

    [Fact]
    public void MaterialAndSpriteAppliers_PutTheSkinsMaterialIconAndColour()
    {
        var material = new Material { Name = "Gold" };
        m_gun.Material = material;
        m_gun.IconColor = Color.Parse("#FFD166");
        Player.EquipSkin(SkinCategory.GUN, m_gun);
        var obj = Object(player: true, activate: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        var image = obj.AddComponent<Image>();
        // Neither applier is given a category, so both work with the field's default, which has to
        // match GUN for this test to pass.
        var materialApplier = obj.AddComponent<SkinMaterialApplier>();
        materialApplier.m_renderer = renderer;
        var spriteApplier = obj.AddComponent<SkinUISpriteApplier>();
        spriteApplier.m_image = image;
        obj.SetActive(true);
        m_host.Frame();

        Assert.Same(material, renderer.SharedMaterial);
        Assert.Same(m_gun.Icon, image.Sprite);
        Assert.Equal(Color.Parse("#FFD166"), image.Color);
    }

    [Fact]
    public void BotRandomSkin_EquipsOneSkinOfEachListedCategory_InARecordOfItsOwn()
    {
        // Collects the pawn skins picked over all rounds. If both are equally likely, 40 rounds
        // miss one of them with a chance of 2 × 0.5^40, about two in a trillion.
        var picked = new HashSet<SkinItem>();
        for (var i = 0; i < 40; i++)
        {
            var obj = Object(player: false, activate: false);
            var bot = obj.AddComponent<BotRandomSkin>();
            // The position in the array is the category: the first list is for GUN, the second for
            // PAWN_SKIN, and an empty list leaves its category without a skin.
            bot.m_skinToUnlock = new[]
            {
                new BotRandomSkin.SkinList { Skins = new[] { m_gun } },
                new BotRandomSkin.SkinList { Skins = new[] { m_red, m_blue } },
                new BotRandomSkin.SkinList(),
                new BotRandomSkin.SkinList(),
            };
            obj.SetActive(true);

            // Read with no frame in between, so the bot must have equipped its skins during
            // activation.
            var record = obj.GetComponent<SkinProvider>()!.EquippedSkin!;
            Assert.NotSame(Player, record);
            Assert.Same(m_gun, record.GetCurrentSkin(SkinCategory.GUN));
            Assert.Null(record.GetCurrentSkin(SkinCategory.HELICO));
            picked.Add(record.GetCurrentSkin(SkinCategory.PAWN_SKIN)!);
        }

        Assert.Equal(new HashSet<SkinItem> { m_red, m_blue }, picked);
        Assert.Null(Player.GetCurrentSkin(SkinCategory.PAWN_SKIN));
    }

    /// <summary>
    /// The offset of 2 and the scale of 3 would show on the instance if m_forceIdentity had no
    /// effect.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var template = new SceneObject(name);
        template.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        template.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// The object is inactive while m_isPlayerSkin is set, so the provider wakes with the right
    /// value. Pass activate as false to add and set up more components first; the caller then has
    /// to activate the object.
    /// </summary>
    private static SceneObject Object(bool player, bool activate = true)
    {
        var obj = new SceneObject("Pawn");
        obj.SetActive(false);
        obj.AddComponent<SkinProvider>().m_isPlayerSkin = player;
        if (activate)
        {
            obj.SetActive(true);
        }

        return obj;
    }
}
