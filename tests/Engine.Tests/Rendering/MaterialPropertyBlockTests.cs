/*
 * Fills a property block with values of several types, by name and by id, then checks copying and
 * clearing. It needs no host.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MaterialPropertyBlockTests
{
    [Fact]
    public void ValuesByNameAndId_GrowPastTheFirstStorage_AndCopyExactly()
    {
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < 10; i++)
        {
            block.SetFloat("_F" + i, i);
        }

        block.SetInt(ShaderGlobals.PropertyToId("_ShineUI"), 1);
        block.SetColor("_BurntColor", new Color(0.1f, 0.2f, 0.3f, 1f));
        block.SetVector("_StartPoint", new Vector4(1f, 2f, 3f, 0f));
        var texture = new Texture2D(1, 1);
        block.SetTexture("_MainTex", texture);
        // Overwrites an existing entry, so the count stays at 10 floats plus 4 others, which is
        // 14.
        block.SetFloat("_F3", 30f);
        Assert.Equal(14, block.Count);
        Assert.Equal(30f, block.GetFloat(ShaderGlobals.PropertyToId("_F3")));
        Assert.Equal(1, block.GetInt("_ShineUI"));

        var small = new MaterialPropertyBlock();
        small.SetFloat("_Old", 1f);
        // Copying replaces the former contents instead of merging, so "_Old" disappears.
        small.CopyFrom(block);
        Assert.False(small.HasProperty("_Old"));
        Assert.Equal(14, small.Count);
        Assert.Equal(9f, small.GetFloat("_F9"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), small.GetColor("_BurntColor"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), small.GetVector("_StartPoint"));
        Assert.Same(texture, small.GetTexture("_MainTex"));

        var version = small.Version;
        small.Clear();
        Assert.True(small.IsEmpty);
        // Clearing changes the version too, so code that compares versions can notice it.
        Assert.NotEqual(version, small.Version);
        Assert.Equal(0f, small.GetFloat("_F9"));
        // The source keeps its values, so the copy does not share storage with it.
        Assert.Equal(14, block.Count);
    }
}
