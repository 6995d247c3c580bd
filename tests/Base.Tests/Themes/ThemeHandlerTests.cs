using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Themes;

[Collection("Engine")]
public sealed class ThemeHandlerTests : IDisposable
{
    private static readonly Color s_teal = Color.Parse("#2A9D8F");
    private readonly TestHost m_host = new();
    private readonly ThemeManager m_manager;
    private readonly Texture2D m_pattern = new(4, 4);
    private readonly TestTheme m_theme;

    public ThemeHandlerTests()
    {
        m_manager = new SceneObject("Themes").AddComponent<ThemeManager>();
        m_theme = new TestTheme
        {
            Name = "Dusk",
            TopColor = s_teal,
            Gloss = 0.75f,
            Pattern = m_pattern,
            Count = 3,
            Ground = new Material { Name = "Ground", Color = Color.Parse("#6B4F2A") },
            SkyBox = new Material { Name = "Sky", Color = Color.Parse("#F4A261") },
            Badge = new Sprite { Name = "Badge" },
        };
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ThemeProperty_ReadsTheNamedFieldOfTheThemesType()
    {
        var property = new ThemeProperty { FieldName = "Gloss" };

        Assert.Equal(0.75f, property.GetValue<float>(m_theme));
        Assert.Equal("Gloss", property.CachedProperty!.Name);
        Assert.Equal(0.75f, property.GetValue<object>(m_theme));
        Assert.Throws<InvalidCastException>(() => property.GetValue<Material>(m_theme));
    }

    [Fact]
    public void AMissingField_LogsItsError_AndTheHandlerAppliesTheDefault()
    {
        var graphic = new SceneObject("Title").AddComponent<TestGraphic>();
        var renderer = Renderer("Ground", new Material());
        Add<UIGraphicColorThemeHandler>(h => (h.m_graphic, h.m_color) = (graphic, Field("TopColour")));
        Add<MaterialThemeHandler>(h => (h.m_renderer, h.m_material) = (renderer, Field("Grund")));

        m_manager.SetNewTheme(m_theme);

        Assert.True(m_host.Log.Contains("Theme property TopColour not found!", LogLevel.Error));
        Assert.True(m_host.Log.Contains("Theme property Grund not found!", LogLevel.Error));
        Assert.Equal(default, graphic.Color);
        Assert.Null(renderer.SharedMaterial);
    }

    [Theory]
    [InlineData("TopColor", false)]
    [InlineData("TopColor", true)]
    [InlineData("Gloss", false)]
    [InlineData("Gloss", true)]
    [InlineData("Pattern", false)]
    [InlineData("Pattern", true)]
    public void MaterialProperty_SetByTheValuesKind_OnTheSharedMaterialOrTheRenderersOwn(string field, bool copyMaterial)
    {
        var first = new Material { Name = "Roof" };
        var shared = new Material { Name = "Wall" };
        var renderer = Renderer("House", first, shared);
        var neighbour = Renderer("Neighbour", shared);
        Add<MaterialPropertyThemeHandler>(h =>
        {
            h.m_renderer = renderer;
            h.m_propertyName = "_Tint";
            h.m_materialIndex = 1;
            h.m_copyMaterial = copyMaterial;
            h.m_propertyValue = Field(field);
        });

        m_manager.SetNewTheme(m_theme);

        var edited = renderer.SharedMaterials[1];
        Assert.Equal(copyMaterial, edited != shared);
        Assert.Same(shared, neighbour.SharedMaterial);
        Assert.True(edited.HasProperty("_Tint"));
        Assert.Equal(!copyMaterial, shared.HasProperty("_Tint"));
        Assert.False(renderer.SharedMaterials[0].HasProperty("_Tint"));
        switch (field)
        {
            case "TopColor":
                Assert.Equal(s_teal, edited.GetColor("_Tint"));
                break;
            case "Gloss":
                Assert.Equal(0.75f, edited.GetFloat("_Tint"));
                break;
            default:
                Assert.Same(m_pattern, edited.GetTexture("_Tint"));
                break;
        }
    }

    [Fact]
    public void MaterialProperty_OfAnotherKind_OrAMissingSlot_ChangesNothing()
    {
        var material = new Material { Name = "Wall" };
        var renderer = Renderer("House", material);
        Add<MaterialPropertyThemeHandler>(h => (h.m_renderer, h.m_propertyName, h.m_propertyValue) = (renderer, "_Count", Field("Count")));
        Add<MaterialPropertyThemeHandler>(h => (h.m_renderer, h.m_propertyName, h.m_materialIndex, h.m_propertyValue) = (renderer, "_Tint", 2, Field("TopColor")));

        m_manager.SetNewTheme(m_theme);

        Assert.False(material.HasProperty("_Count"));
        Assert.False(material.HasProperty("_Tint"));
        Assert.Same(material, renderer.SharedMaterial);
        Assert.True(m_host.Log.Contains("material slot 2 does not exist", LogLevel.Error));
    }

    [Fact]
    public void MaterialAndSkyHandlers_PutTheThemesMaterials()
    {
        var renderer = Renderer("Ground", new Material());
        Add<MaterialThemeHandler>(h => (h.m_renderer, h.m_material) = (renderer, Field("Ground")));
        Add<SkyBoxThemeChanger>(h => h.m_material = Field("SkyBox"));

        m_manager.SetNewTheme(m_theme);

        Assert.Same(m_theme.Ground, renderer.SharedMaterial);
        Assert.Equal(m_theme.SkyBox!.Color, RenderSettings.Environment.SkyColor);
    }

    [Fact]
    public void UniformProperty_SetsTheEnvironmentsValueOfThatName_ForColoursAndFloats()
    {
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogColor", Field("TopColor")));
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogDensity", Field("Gloss")));
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogStartDistance", Field("Count")));
        var start = RenderSettings.Environment.FogStartDistance;

        m_manager.SetNewTheme(m_theme);

        Assert.Equal(s_teal, RenderSettings.Environment.FogColor);
        Assert.Equal(0.75f, RenderSettings.Environment.FogDensity);
        Assert.Equal(start, RenderSettings.Environment.FogStartDistance);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void UIHandlers_SetTheGraphicsColourMaterialAndSprite()
    {
        var graphic = new SceneObject("Banner").AddComponent<TestGraphic>();
        Add<UIGraphicColorThemeHandler>(h => (h.m_graphic, h.m_color) = (graphic, Field("TopColor")));
        Add<UIMaterialThemeHandler>(h => (h.m_graphic, h.m_material) = (graphic, Field("Ground")));
        Add<UISpriteThemeHandler>(h => (h.m_image, h.m_sprite) = (graphic, Field("Badge")));

        m_manager.SetNewTheme(m_theme);

        Assert.Equal(s_teal, graphic.Color);
        Assert.Same(m_theme.Ground, graphic.Material);
        Assert.Same(m_theme.Badge, graphic.Sprite);
    }

    [Fact]
    public void UIHandler_OnATargetWithoutTheMember_LogsWhatIsMissing()
    {
        var renderer = Renderer("NotAGraphic", new Material());
        Add<UISpriteThemeHandler>(h => (h.m_image, h.m_sprite) = (renderer, Field("Badge")));

        m_manager.SetNewTheme(m_theme);

        Assert.True(m_host.Log.Contains("MeshRenderer has no member 'Sprite' to set", LogLevel.Error));
    }

    [Fact]
    public void UIMaterialProperty_WithCopy_CopiesOnce_ThenEditsTheSameCopy()
    {
        var source = new Material { Name = "Panel" };
        var graphic = new SceneObject("Panel").AddComponent<TestGraphic>();
        graphic.Material = source;
        var handler = Add<UIMaterialPropertyThemeHandler>(h =>
            (h.m_graphic, h.m_propertyName, h.m_copyMaterial, h.m_propertyValue) = (graphic, "_Tint", true, Field("TopColor")));
        var other = TestTheme.Create("Other", Color.Parse("#E76F51"));

        m_manager.SetNewTheme(m_theme);
        var copy = graphic.Material;
        m_manager.SetNewTheme(other);

        Assert.NotSame(source, copy);
        Assert.Same(copy, handler.MaterialCopy);
        Assert.Same(copy, graphic.Material);
        Assert.Equal(Color.Parse("#E76F51"), copy!.GetColor("_Tint"));
        Assert.False(source.HasProperty("_Tint"));
    }

    [Fact]
    public void UIMaterialProperty_WithoutCopy_EditsTheGraphicsMaterial_OrItsDefault()
    {
        var own = new Material { Name = "Own" };
        var withMaterial = new SceneObject("A").AddComponent<TestGraphic>();
        withMaterial.Material = own;
        var withDefault = new SceneObject("B").AddComponent<TestGraphic>();
        Add<UIMaterialPropertyThemeHandler>(h => (h.m_graphic, h.m_propertyName, h.m_propertyValue) = (withMaterial, "_Gloss", Field("Gloss")));
        Add<UIMaterialPropertyThemeHandler>(h => (h.m_graphic, h.m_propertyName, h.m_propertyValue) = (withDefault, "_Gloss", Field("Gloss")));

        m_manager.SetNewTheme(m_theme);

        Assert.Equal(0.75f, own.GetFloat("_Gloss"));
        Assert.Equal(0.75f, TestGraphic.SharedDefault.GetFloat("_Gloss"));
        Assert.Null(withDefault.Material);
        Assert.Equal(1, withMaterial.MaterialAssignments);
    }

    [Fact]
    public void HandlersLoadFromContent_WithTheirThemeFieldsByName()
    {
        var root = Path.Combine(Path.GetTempPath(), "rampart-theme-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "templates", "Sign.template.json"), """
            { "name": "Sign",
              "components": [
                { "type": "MeshRenderer", "SharedMaterials": [ { "Color": "#FFFFFF" } ] },
                { "type": "MaterialPropertyThemeHandler", "m_renderer": { "ref": "#sign/MeshRenderer" }, "m_propertyName": "_Color", "m_propertyValue": { "FieldName": "TopColor" } }
              ],
              "id": "sign" }
            """);
        try
        {
            using var host = new TestHost(new HostOptions { ContentRoot = root });
            var manager = new SceneObject("Themes").AddComponent<ThemeManager>();
            var sign = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/Sign"));

            manager.SetNewTheme(m_theme);

            Assert.Equal(s_teal, sign.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static ThemeProperty Field(string name) => new() { FieldName = name };

    private static MeshRenderer Renderer(string name, params Material[] materials)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>A handler set up before it is created, as content would author it.</summary>
    private static T Add<T>(Action<T> setup)
        where T : ThemeHandler, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var handler = obj.AddComponent<T>();
        setup(handler);
        obj.SetActive(true);
        return handler;
    }
}
