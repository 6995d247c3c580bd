/*
 * Checks that theme handlers copy the right value of a theme to renderers, images, the environment
 * and the shader globals. Each handler holds a ThemeProperty that finds a field of the theme by
 * name, and for the property handlers the type of the value decides how it is written. A test adds
 * its handlers, calls SetNewTheme on the manager and then reads the targets. The environment and
 * the shader globals are static state, reached without going through a handler.
 */
using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Themes;

/// <summary>
/// Tests of one xUnit collection run one after another, which they must here because they share
/// static engine state.
/// </summary>
[Collection("Engine")]
public sealed class ThemeHandlerTests : IDisposable
{
    private static readonly Color s_teal = Color.Parse("#2A9D8F");
    private readonly TestHost m_host = new();
    private readonly ThemeManager m_manager;
    private readonly Texture2D m_pattern = new(4, 4);
    /// <summary>
    /// Has a field of each kind the handlers deal with, and Count, an int, as a kind that the
    /// property handlers do not write.
    /// </summary>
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
            Panel = new UiMaterial { Name = "Panel" },
        };
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ThemeProperty_ReadsTheNamedFieldOfTheThemesType()
    {
        var property = new ThemeProperty { FieldName = "Gloss" };

        Assert.Equal(0.75f, property.GetValue<float>(m_theme));
        // The first read has looked the field up and kept it.
        Assert.Equal("Gloss", property.CachedProperty!.Name);
        // Asking for object returns the boxed value, which lets a handler find out the type for
        // itself. Asking for a type that does not fit throws and does not fall back to a default.
        Assert.Equal(0.75f, property.GetValue<object>(m_theme));
        Assert.Throws<InvalidCastException>(() => property.GetValue<Material>(m_theme));
    }

    [Fact]
    public void AMissingField_LogsItsError_AndTheHandlerAppliesTheDefault()
    {
        var graphic = new SceneObject("Title").AddComponent<Image>();
        var renderer = Renderer("Ground", new Material());
        // TopColour and Grund match no field of the theme, whose fields are TopColor and Ground.
        Add<UIGraphicColorThemeHandler>(h => (h.m_graphic, h.m_color) = (graphic, Field("TopColour")));
        Add<MaterialThemeHandler>(h => (h.m_renderer, h.m_material) = (renderer, Field("Grund")));

        m_manager.SetNewTheme(m_theme);

        Assert.True(m_host.Log.Contains("Theme property TopColour not found!", LogLevel.Error));
        Assert.True(m_host.Log.Contains("Theme property Grund not found!", LogLevel.Error));
        // A failed lookup does not leave the target as it was. The handler still writes what it
        // got, which is the default colour here and null for the material below.
        Assert.Equal(default, graphic.Color);
        Assert.Null(renderer.SharedMaterial);
    }

    /// <summary>
    /// Runs the three supported kinds, colour, float and texture, each with and without a copy of
    /// the material.
    /// </summary>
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
        // Used by both renderers, so it shows whether an edit stays with the house or reaches the
        // neighbour.
        var shared = new Material { Name = "Wall" };
        var renderer = Renderer("House", first, shared);
        var neighbour = Renderer("Neighbour", shared);
        Add<MaterialPropertyThemeHandler>(h =>
        {
            h.m_renderer = renderer;
            h.m_propertyName = "_Tint";
            // Slot 1 holds the shared material. Slot 0 must stay untouched.
            h.m_materialIndex = 1;
            h.m_copyMaterial = copyMaterial;
            h.m_propertyValue = Field(field);
        });

        m_manager.SetNewTheme(m_theme);

        // Read after the update, because with m_copyMaterial the slot then holds the renderer's
        // own copy.
        var edited = renderer.SharedMaterials[1];
        Assert.Equal(copyMaterial, edited != shared);
        Assert.Same(shared, neighbour.SharedMaterial);
        Assert.True(edited.HasProperty("_Tint"));
        // Without a copy the shared material itself is edited, so the neighbour changes as well.
        // With a copy it never receives the property.
        Assert.Equal(!copyMaterial, shared.HasProperty("_Tint"));
        Assert.False(renderer.SharedMaterials[0].HasProperty("_Tint"));
        // The getter has to match the type of the theme's field: a colour, a float or, for
        // Pattern, a texture.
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
        // The slot is valid but the value is an int, so nothing is written to the material.
        Add<MaterialPropertyThemeHandler>(h => (h.m_renderer, h.m_propertyName, h.m_propertyValue) = (renderer, "_Count", Field("Count")));
        // The renderer has one material, so index 2 is out of range. This logs an error and does
        // not throw.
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
        Assert.Same(m_theme.SkyBox, RenderSettings.Environment.SkyMaterial);
        // Setting the sky takes the material's colour along into SkyColor.
        Assert.Equal(m_theme.SkyBox!.Color, RenderSettings.Environment.SkyColor);
    }

    [Fact]
    public void UniformProperty_SetsTheEnvironmentsValueOfThatName_ForColoursAndFloats()
    {
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogColor", Field("TopColor")));
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogDensity", Field("Gloss")));
        // FogStartDistance exists, but Count is an int and is passed over without an error. The
        // value is noted before the update so that it can be compared afterwards.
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
        var image = new SceneObject("Banner").AddComponent<Image>();
        // The three handlers share one image and each sets a different property, so none may undo
        // another's work.
        Add<UIGraphicColorThemeHandler>(h => (h.m_graphic, h.m_color) = (image, Field("TopColor")));
        Add<UIMaterialThemeHandler>(h => (h.m_graphic, h.m_material) = (image, Field("Panel")));
        Add<UISpriteThemeHandler>(h => (h.m_image, h.m_sprite) = (image, Field("Badge")));

        m_manager.SetNewTheme(m_theme);

        Assert.Equal(s_teal, image.Color);
        Assert.Same(m_theme.Panel, image.Material);
        Assert.Same(m_theme.Badge, image.Sprite);
    }

    [Fact]
    public void UniformProperty_SetsGlobalShaderValues_EvenWhereTheEnvironmentHasNoSuchField()
    {
        // The names with a leading underscore are not fields of the environment. Their values go
        // to the shader globals alone, and their absence from the environment is not an error.
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("_WindStrength", Field("Gloss")));
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("_GlobalTint", Field("TopColor")));
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("_GroundPattern", Field("Pattern")));
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("_Count", Field("Count")));
        // FogColor is a field of the environment as well, so its value has to arrive in both
        // places.
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogColor", Field("TopColor")));

        m_manager.SetNewTheme(m_theme);

        Assert.Equal(0.75f, ShaderGlobals.GetGlobalFloat("_WindStrength"));
        Assert.Equal(s_teal, ShaderGlobals.GetGlobalColor("_GlobalTint"));
        Assert.Same(m_pattern, ShaderGlobals.GetGlobalTexture("_GroundPattern"));
        // Looks for the key itself, which shows that the int 3 was not turned into a float and
        // stored.
        Assert.False(ShaderGlobals.Floats.ContainsKey(ShaderGlobals.PropertyToId("_Count")));
        Assert.Equal(s_teal, ShaderGlobals.GetGlobalColor("FogColor"));
        Assert.Equal(s_teal, RenderSettings.Environment.FogColor);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void UniformProperty_OfTheWrongKindForAnEnvironmentField_LogsWhatIsWrong()
    {
        // The name fits an environment field but the type does not, since FogDensity is a float
        // and TopColor a colour.
        Add<UniformPropertyThemeHandler>(h => (h.m_propertyName, h.m_propertyValue) = ("FogDensity", Field("TopColor")));

        m_manager.SetNewTheme(m_theme);

        // The message uses the .NET type name, so float appears as Single.
        Assert.True(m_host.Log.Contains("EnvironmentSettings.FogDensity holds a Single, not a Color", LogLevel.Error));
        // The global is set all the same: the failed write to the environment does not stop it.
        Assert.Equal(s_teal, ShaderGlobals.GetGlobalColor("FogDensity"));
    }

    [Fact]
    public void UIMaterialProperty_WithCopy_CopiesOnce_ThenEditsTheSameCopy()
    {
        var source = new UiMaterial { Name = "Panel" };
        var image = new SceneObject("Panel").AddComponent<Image>();
        image.Material = source;
        var handler = Add<UIMaterialPropertyThemeHandler>(h =>
            (h.m_graphic, h.m_propertyName, h.m_copyMaterial, h.m_propertyValue) = (image, "_Tint", true, Field("TopColor")));
        var other = TestTheme.Create("Other", Color.Parse("#E76F51"));

        m_manager.SetNewTheme(m_theme);
        // Taken between the two themes, to tell a copy that is reused from one made anew for each
        // theme.
        var copy = image.Material;
        m_manager.SetNewTheme(other);

        Assert.NotSame(source, copy);
        Assert.Same(copy, handler.MaterialCopy);
        Assert.Same(copy, image.Material);
        // The second theme's colour has replaced teal on the same copy, while the source has never
        // been given the property.
        Assert.Equal(Color.Parse("#E76F51"), copy!.GetColor("_Tint"));
        Assert.False(source.HasProperty("_Tint"));
    }

    [Fact]
    public void UIMaterialProperty_WithoutCopy_EditsTheGraphicsMaterial_OrGivesItOne()
    {
        var own = new UiMaterial { Name = "Own" };
        var withMaterial = new SceneObject("A").AddComponent<Image>();
        withMaterial.Material = own;
        var without = new SceneObject("B").AddComponent<Image>();
        // m_copyMaterial is left at its default here, so the image's own material is edited in
        // place.
        Add<UIMaterialPropertyThemeHandler>(h => (h.m_graphic, h.m_propertyName, h.m_propertyValue) = (withMaterial, "_Gloss", Field("Gloss")));
        Add<UIMaterialPropertyThemeHandler>(h => (h.m_graphic, h.m_propertyName, h.m_propertyValue) = (without, "_Pattern", Field("Pattern")));

        m_manager.SetNewTheme(m_theme);

        Assert.Same(own, withMaterial.Material);
        Assert.Equal(0.75f, own.GetFloat("_Gloss"));
        // This image was never assigned a material, so the handler has to provide one before it
        // can write the texture.
        Assert.Same(m_pattern, without.Material!.GetTexture("_Pattern"));
    }

    [Fact]
    public void HandlersLoadFromContent_WithTheirThemeFieldsByName()
    {
        // The new Guid gives each run its own folder, so runs do not meet in the temp directory.
        var root = Path.Combine(Path.GetTempPath(), "rampart-theme-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        // The ref joins the object's id, sign, with a component type, and so points the handler at
        // the MeshRenderer next to it. The theme field is given by name, just as Field does in
        // code.
        File.WriteAllText(Path.Combine(root, "templates", "Sign.template.json"), """
            { "name": "Sign",
              "components": [
                { "type": "MeshRenderer", "SharedMaterials": [ { "Color": "#FFFFFF" } ] },
                { "type": "MaterialPropertyThemeHandler", "m_renderer": { "ref": "#sign/MeshRenderer" }, "m_propertyName": "_Color", "m_propertyValue": { "FieldName": "TopColor" } }
              ],
              "id": "sign" }
            """);
        // The folder is deleted even if an assertion fails. The host is declared inside the block,
        // so it is disposed before the deletion.
        try
        {
            using var host = new TestHost(new HostOptions { ContentRoot = root });
            // The theme needs a manager created in the new host, as m_manager was made in the one
            // from the field. The theme itself is a plain object and is used again.
            var manager = new SceneObject("Themes").AddComponent<ThemeManager>();
            var sign = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/Sign"));

            manager.SetNewTheme(m_theme);

            // The handler wrote the property _Color, and the result is read back through the
            // material's Color.
            Assert.Equal(s_teal, sign.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static ThemeProperty Field(string name) => new() { FieldName = name };

    /// <summary>
    /// The order of the materials is their slot order, which m_materialIndex counts from zero.
    /// </summary>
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
        // Keeps the handler from waking inside AddComponent, before setup has filled its fields.
        // Activating the object afterwards wakes it fully configured.
        obj.SetActive(false);
        var handler = obj.AddComponent<T>();
        setup(handler);
        obj.SetActive(true);
        return handler;
    }
}
