/*
 * Checks how ContentDatabase finds assets by folder and by path. LoadAll walks a folder tree,
 * keeps the assets that match the requested type and returns them in path order, while Exists
 * answers for a path without its extension. xUnit creates a new instance of the class for each
 * test, so each starts with an empty folder and Dispose removes it afterwards.
 */
namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class LoadAllTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void LoadAll_GivesTheMatchingAssetsOfAFolderTree_InPathOrder()
    {
        m_content
            .With("levels/b/Level2.asset.json", """{ "type": "LinkSettings", "m_level": 2 }""")
            .With("levels/Level1.asset.json", """{ "type": "LinkSettings", "m_level": 1 }""")
            .With("levels/Icon.sprite.json", """{ "shape": "circle" }""")
            .With("levels/Pawn.template.json", """{ "components": [ { "type": "Linker" } ] }""")
            .With("levels/Prop.template.json", """{ "components": [ { "type": "ValueProbe" } ] }""")
            .With("levels/readme.md", "not content");
        var database = m_content.Database();

        // "levels/Level1" comes before "levels/b/Level2", which agrees with ordinal order, where
        // 'L' (76) precedes 'b' (98). Ignoring case would give 2, 1.
        Assert.Equal(new[] { 1, 2 }, database.LoadAll<LinkSettings>("levels").Select(s => s.m_level));
        // Asking for a component type selects templates with that component, so Prop, which has
        // just a ValueProbe, is left out. The JSON gives no name, so "Pawn" comes from the file
        // name.
        Assert.Equal(new[] { "Pawn" }, database.LoadAll<Linker>("levels").Select(l => l.Name));
        Assert.Equal(new[] { "Pawn", "Prop" }, database.LoadAll<SceneObject>("levels").Select(o => o.Name));
        Assert.Single(database.LoadAll<Sprite>("levels/"));
        // Two settings assets, one sprite and two templates make five; readme.md is not an asset.
        Assert.Equal(5, database.LoadAll<EngineObject>("levels").Count);
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(database.LoadAll<LinkSettings>("nothing/here"));
        Assert.Same(database.Load<LinkSettings>("levels/b/Level2"), database.LoadAll<LinkSettings>("levels/b")[0]);
    }

    [Fact]
    public void LoadAll_PassesOverAssetsOfTypesNoLoadedAssemblyHolds_ButNotBrokenOnes()
    {
        m_content
            .With("items/A.asset.json", """{ "type": "LinkSettings", "m_level": 1 }""")
            .With("items/B.asset.json", """{ "type": "SettingsOfAnotherGame", "m_level": 2 }""");
        var database = m_content.Database();
        Assert.Equal(new[] { 1 }, database.LoadAll<LinkSettings>("items").Select(s => s.m_level));

        m_content.With("items/C.asset.json", """{ "type": "LinkSettings", "m_level": "three" }""");
        // A new database is used after C is added. Its type is known, so the text "three" in an
        // int field is a real error and is not passed over as B was.
        var error = Assert.Throws<ContentException>(() => m_content.Database().LoadAll<LinkSettings>("items"));
        Assert.Equal("items/C.asset.json", error.File);
    }

    [Fact]
    public void Exists_LooksForAnyAssetKind()
    {
        m_content.With("text/Table.tsv", "a\tb");
        var database = m_content.Database();

        Assert.True(database.Exists("text/Table"));
        Assert.False(database.Exists("text/Other"));
        // The path climbs out of the content root, so it is not found even though text/Table
        // exists inside.
        Assert.False(database.Exists("../text/Table"));
    }
}
