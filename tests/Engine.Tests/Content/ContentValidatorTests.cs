/*
 * Runs ContentValidator over whole content folders and checks what lands in the report's Errors,
 * Skipped and FilesChecked. One test validates the real content beside the test assembly; the
 * others build small folders with deliberate mistakes. The distinction under test is between
 * content that is wrong, which is an error, and content that names a type found in no loaded
 * assembly, which is skipped. The collection attribute keeps these tests from running in parallel
 * with the other "Engine" tests.
 */
namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class ContentValidatorTests
{
    [Fact]
    public void TheGamesContent_LoadsWithoutErrors()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        // Checked first, so content that was not copied to the output folder fails with a clear
        // message instead of a puzzling report.
        Assert.True(File.Exists(Path.Combine(root, "build.json")), "content/build.json is not beside the test assembly");

        var report = ContentValidator.Validate(root);

        Assert.True(report.Ok, report.ToString());
        // Without a minimum count, a run that found hardly any files could pass with no errors.
        Assert.True(report.FilesChecked >= 2, report.ToString());
    }

    [Fact]
    public void BrokenContent_ListsEveryError_AndSkipsOnlyTypesOfAssembliesNotLoaded()
    {
        using var content = new ContentFolder();
        // Five of these files hold one mistake apiece. GameOnlyComponent and GameOnlySettings
        // stand for types of an assembly that is not loaded, and the text file is valid.
        content
            .With("build.json", """{ "scenes": ["scenes/A", "scenes/Missing"] }""")
            .With("scenes/A.scene.json", """
                {
                  "objects": [
                    { "name": "One", "components": [ { "type": "GameOnlyComponent", "m_speed": 3 }, { "type": "ValueProbe", "m_int": 2 } ] },
                    { "name": "Two", "components": [ { "type": "Linker", "m_linker": { "ref": "#nobody" } } ] }
                  ]
                }
                """)
            .With("scenes/B.scene.json", """{ "objects": [ { "components": [ { "type": "Transfrom" } ] } ] }""")
            .With("templates/T.template.json", """{ "components": [ { "type": "ValueProbe", "m_nope": 1 } ] }""")
            .With("settings/G.asset.json", """{ "type": "GameOnlySettings", "value": 1 }""")
            .With("audio/sounds.json", """{ "shot": [1, 2 }""")
            .With("text/notes.txt", "free text");

        var report = ContentValidator.Validate(content.Root);

        // The seven files written above are all counted, including the plain text file and the one
        // that is not valid JSON.
        Assert.Equal(7, report.FilesChecked);
        // Ordinal sorting makes the check independent of the order in which errors were found.
        // Assert.Collection also demands exactly five entries, so an extra error fails the test.
        Assert.Collection(
            report.Errors.Order(StringComparer.Ordinal),
            e => Assert.StartsWith("audio/sounds.json: $: not valid JSON", e),
            e => Assert.StartsWith("build.json: $.scenes[1]: no scene file scenes/Missing.scene.json", e),
            e => Assert.StartsWith("scenes/A.scene.json: $.objects[1].components[0].m_linker.ref: no object with id \"nobody\"", e),
            e => Assert.StartsWith("scenes/B.scene.json: $.objects[0].components[0].type: unknown type 'Transfrom' (did you mean 'Transform'?)", e),
            e => Assert.StartsWith("templates/T.template.json: $.components[0].m_nope: ValueProbe has no authored field 'm_nope'", e));
        // GameOnlyComponent and GameOnlySettings are skipped, yet the equally unknown 'Transfrom'
        // is expected among the errors above, with the suggestion 'Transform'.
        Assert.Equal(2, report.Skipped.Count);
        Assert.Contains(report.Skipped, s => s.Contains("GameOnlyComponent"));
        Assert.Contains(report.Skipped, s => s.StartsWith("settings/G.asset.json: $.type: unknown type 'GameOnlySettings'"));
    }

    [Fact]
    public void ATemplateWhoseRootComponentIsOfAMissingType_IsSkippedWhereAComponentIsWanted_AKnownRootWithoutItStillFails()
    {
        using var content = new ContentFolder();
        // Neither template has a Linker on its root, though both scene objects ask for one.
        // GameSlot has a component of unknown type that might have been the Linker, so nothing can
        // be concluded; PlainSlot's components are all known, so the Linker is certainly absent.
        content
            .With("templates/GameSlot.template.json", """{ "name": "Slot", "components": [ { "type": "GameOnlyComponent" }, { "type": "ValueProbe" } ] }""")
            .With("templates/PlainSlot.template.json", """{ "name": "Plain", "components": [ { "type": "ValueProbe" } ] }""")
            .With("scenes/A.scene.json", """
                {
                  "objects": [
                    { "name": "Game", "components": [ { "type": "Linker", "m_templateLinker": { "asset": "templates/GameSlot" } } ] },
                    { "name": "Plain", "components": [ { "type": "Linker", "m_templateLinker": { "asset": "templates/PlainSlot" } } ] }
                  ]
                }
                """);

        var report = ContentValidator.Validate(content.Root);

        // Single also proves that objects[0], which points at GameSlot, produced no error.
        var error = Assert.Single(report.Errors);
        Assert.StartsWith("scenes/A.scene.json: $.objects[1].components[0].m_templateLinker.asset: template 'templates/PlainSlot' has no Linker component on its root", error);
        Assert.Contains(report.Skipped, s => s.Contains("objects[0].components[0].m_templateLinker.asset") && s.Contains("its GameOnlyComponent was skipped"));
    }
}
