/*
 * Checks how renderers hand out shared and private materials, and how a material stores its
 * properties. Reading Material or Materials replaces the shared entry with a copy owned by that
 * renderer, while SharedMaterial and SharedMaterials return what is assigned without copying. Most
 * tests compare references to tell the two apart, so the order in which the properties are read
 * matters.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests
{
    private static MeshRenderer MakeRenderer(string name, Material shared)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { shared };
        return renderer;
    }

    [Fact]
    public void InstanceMaterialIsCopiedOnFirstAccessAndOnlyChangesItsRenderer()
    {
        using var host = new TestHost();
        var brick = new Material { Name = "Brick", Color = Color.Red };
        brick.SetFloat("_Glossiness", 0.25f);
        var a = MakeRenderer("A", brick);
        var b = MakeRenderer("B", brick);
        // Read before the first access to Material, to show below that making the instance leaves
        // an array handed out earlier unchanged.
        var shared = a.SharedMaterials;

        var own = a.Material;
        Assert.NotSame(brick, own);
        // The copy is made once. Later reads return the same instance, which has also become the
        // shared material of this renderer.
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Brick (Instance)", own.Name);
        Assert.Equal(0.25f, own.GetFloat("_Glossiness"));

        own.Color = Color.Blue;
        Assert.Equal(Color.Red, brick.Color);
        Assert.Same(brick, b.SharedMaterial);
        Assert.Same(brick, shared[0]);
    }

    [Fact]
    public void ClonesShareAssignedMaterialsButMakeTheirOwnInstances()
    {
        using var host = new TestHost();
        var paint = new Material { Name = "Paint" };
        var original = MakeRenderer("Original", paint);
        var originalOwn = original.Material;

        var clone = EngineObject.Instantiate(original);
        // A clone starts out sharing the original's private instance. It gets its own when its
        // Material is first read, and the original keeps the one it had.
        Assert.Same(originalOwn, clone.SharedMaterial);
        var cloneOwn = clone.Material;
        Assert.NotSame(originalOwn, cloneOwn);
        Assert.Same(originalOwn, original.Material);
    }

    [Fact]
    public void MaterialsGivesEverySlotItsOwnCopy()
    {
        using var host = new TestHost();
        var wall = new Material { Name = "Wall" };
        var roof = new Material { Name = "Roof" };
        var renderer = new SceneObject("House").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { wall, roof };

        var own = renderer.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(wall, own[0]);
        Assert.NotSame(roof, own[1]);
        // A second read gives the same copies, so changes made through the array are not lost.
        Assert.Same(own[1], renderer.Materials[1]);
        // A slot past the end uses the last material: index 5 with two slots gives the roof.
        Assert.Same(own[1], renderer.GetDrawMaterial(5));
    }

    [Fact]
    public void RendererWithoutMaterialsGetsAWhiteInstance()
    {
        using var host = new TestHost();
        var renderer = new SceneObject("Plain").AddComponent<MeshRenderer>();
        // Asking for a draw material creates nothing, so it is null until the Material property
        // makes the white instance. The order of these lines matters for that reason.
        Assert.Null(renderer.GetDrawMaterial(0));
        Assert.Equal(Color.White, renderer.Material.Color);
        Assert.Same(renderer.Material, renderer.GetDrawMaterial(0));
    }

    [Fact]
    public void NamedPropertiesAndTheMainColour()
    {
        var texture = new Texture2D(4, 4);
        var material = new Material(Material.UnlitShader);
        material.SetColor(Material.ColorProperty, Color.Green);
        material.SetColor("_EmissionColor", Color.Yellow);
        material.SetInt("_Mode", 3);
        material.SetVector("_Offset", new Vector4(1f, 2f, 3f, 4f));
        material.MainTexture = texture;

        // The Color property and the named colour property are two ways to the same value.
        Assert.Equal(Color.Green, material.Color);
        Assert.Equal(Color.Green, material.GetColor(Material.ColorProperty));
        Assert.Equal(Color.Yellow, material.GetColor("_EmissionColor"));
        Assert.Equal(3, material.GetInt("_Mode"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector("_Offset"));
        Assert.Same(texture, material.GetTexture(Material.MainTextureProperty));
        Assert.True(material.HasProperty(Material.ColorProperty));
        Assert.True(material.HasProperty("_Mode"));
        Assert.False(material.HasProperty("_Missing"));
        // Reading a missing property does not fail: floats come back as 0 and colours as clear.
        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, material.GetColor("_Missing"));

        var copy = new Material(material);
        // Changed on the copy alone. The original still reads 3 below, so the values are not
        // shared.
        copy.SetInt("_Mode", 1);
        Assert.Equal(Material.UnlitShader, copy.Shader);
        Assert.Equal(Color.Yellow, copy.GetColor("_EmissionColor"));
        Assert.Equal(3, material.GetInt("_Mode"));
        Assert.False(material.IsTransparent);
        // Transparency follows the alpha of the main colour: opaque green is not transparent, but
        // an alpha of 0.5 makes it so.
        copy.Color = Color.Green.WithAlpha(0.5f);
        Assert.True(copy.IsTransparent);
    }
}
