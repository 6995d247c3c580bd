/*
 * Checks that global shader values live in the current world and that Revision tells when they
 * changed. The test sets floats, colours and textures by name, reads them back by name, by id and
 * through the exposed collections, then opens a second host to see that nothing carried over. The
 * first host must be disposed before the second starts.
 */
namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ShaderGlobalsTests
{
    [Fact]
    public void FloatsColoursAndTextures_AreKeptPerWorld_AndEveryChangeMovesTheRevision()
    {
        var texture = new Texture2D(2, 2);
        using (var host = new TestHost())
        {
            Assert.Equal(0f, ShaderGlobals.GetGlobalFloat("_Wind"));
            Assert.Equal(default, ShaderGlobals.GetGlobalColor("_Tint"));
            Assert.Null(ShaderGlobals.GetGlobalTexture("_Pattern"));

            ShaderGlobals.SetGlobalFloat("_Wind", 0.4f);
            var revision = ShaderGlobals.Revision;
            // Writing the value already stored is not a change, so Revision stays put. The two
            // real changes below move it by one each.
            ShaderGlobals.SetGlobalFloat("_Wind", 0.4f);
            Assert.Equal(revision, ShaderGlobals.Revision);

            ShaderGlobals.SetGlobalColor("_Tint", Color.Red);
            ShaderGlobals.SetGlobalTexture("_Pattern", texture);
            Assert.Equal(revision + 2, ShaderGlobals.Revision);
            Assert.Equal(0.4f, ShaderGlobals.GetGlobalFloat(ShaderGlobals.PropertyToId("_Wind")));
            Assert.Equal(Color.Red, ShaderGlobals.Colors[ShaderGlobals.PropertyToId("_Tint")]);
            Assert.Same(texture, ShaderGlobals.GetGlobalTexture("_Pattern"));

            // Setting null removes the entry instead of storing an empty one, so the collection
            // itself ends up empty.
            ShaderGlobals.SetGlobalTexture("_Pattern", null);
            Assert.Null(ShaderGlobals.GetGlobalTexture("_Pattern"));
            Assert.Empty(ShaderGlobals.Textures);
        }

        using (new TestHost())
        {
            Assert.Empty(ShaderGlobals.Floats);
            Assert.Empty(ShaderGlobals.Colors);
            Assert.Equal(0, ShaderGlobals.Revision);
        }
    }
}
