/*
 * Checks that broken content files fail with a ContentException that tells an author where the
 * mistake is and what was expected. Each test writes JSON into a temporary-style ContentFolder,
 * loads it through a database or the Assets facade, and examines File, JsonPath and Problem. The
 * large table feeds one theory for templates, a smaller one covers settings assets, and a random
 * test looks for input that raises some other exception. The remaining tests cover errors across
 * file references, the facade's ways of reporting, and unacceptable asset paths.
 */
using CsCheck;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Each test instance has its own folder, so a broken file written by one test is not seen by
    /// another.
    /// </summary>
    private readonly ContentFolder m_content = new();

    public ContentErrorTests()
    {
        // These two valid files are targets for references: cases use them to show a wrong kind of
        // asset, a missing component or a bad override without a second mistake getting in the
        // way.
        m_content
            .With("templates/Good.template.json", """{ "components": [ { "type": "ValueProbe" } ] }""")
            .With("settings/Good.asset.json", """{ "type": "LinkSettings" }""");
    }

    public void Dispose() => m_content.Dispose();

    /// <summary>
    /// With two dollar signs single braces are literal JSON and double braces insert the argument,
    /// so fields is raw JSON member text. The component is the first in its list, hence paths such
    /// as $.components[0].m_int.
    /// </summary>
    private static string Probe(string fields) => $$"""{ "components": [ { "type": "ValueProbe", {{fields}} } ] }""";

    /// <summary>
    /// The root carries the id "me", so a field can refer to its own object with "#me" or to a
    /// component on it with "#me/Linker".
    /// </summary>
    private static string Link(string fields) => $$"""{ "id": "me", "components": [ { "type": "Linker", {{fields}} } ] }""";

    /// <summary>
    /// The path names the smallest part at fault: [1, "2", 3] in m_v3 is reported at m_v3[1],
    /// counted from zero, and a misspelled key at that key. A missing "type" has no place of its
    /// own, so the enclosing object is named, and text that is not JSON is reported at "$". Number
    /// cases sit past the type's limit: 300 for a byte, 1e39 for a float (about 3.4e38), 1e400 for
    /// a double (about 1.8e308). The message is matched as a substring.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // content of templates/Bad.template.json, JSON path, what the message must say
        { """{ "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown type 'NoSuchThing'; expected a component type" },
        { """{ "components": [ { "type": "ValueProb" } ] }""", "$.components[0].type", "did you mean 'ValueProbe'?" },
        { """{ "components": [ { "type": "LinkSettings" } ] }""", "$.components[0].type", "is not a component type" },
        { """{ "components": [ { "type": "Transform" } ] }""", "$.components[0].type", "set by the node's \"position\"" },
        { """{ "components": [ { "type": "ThrowingPart" } ] }""", "$.components[0]", "constructing ThrowingPart failed: boom" },
        { """{ "components": [ { "m_int": 1 } ] }""", "$.components[0]", "missing \"type\"" },
        { Probe("\"m_nope\": 1"), "$.components[0].m_nope", "ValueProbe has no authored field 'm_nope'" },
        { Probe("\"m_itn\": 1"), "$.components[0].m_itn", "did you mean 'm_int'?" },
        { Probe("\"m_private\": 1"), "$.components[0].m_private", "not an authored field (non-public fields need [Authored]" },
        { Probe("\"m_notAuthored\": 1"), "$.components[0].m_notAuthored", "not an authored field" },
        { Probe("\"Property\": 1"), "$.components[0].Property", "is a property; content sets fields only" },
        { Probe("\"m_mode\": \"Walk\""), "$.components[0].m_mode", "\"Walk\" is not a ProbeMode; expected one of: Idle, Run, Fly" },
        { Probe("\"m_mode\": 1"), "$.components[0].m_mode", "expected the name of a ProbeMode (Idle, Run, Fly), found the number 1" },
        { Probe("\"m_flags\": \"Red, Pink\""), "$.components[0].m_flags", "\"Pink\" is not a ProbeFlags" },
        { Probe("\"m_int\": \"five\""), "$.components[0].m_int", "expected an integer (int), found the string \"five\"" },
        { Probe("\"m_int\": 1.5"), "$.components[0].m_int", "expected an integer (int), found the number 1.5" },
        { Probe("\"m_byte\": 300"), "$.components[0].m_byte", "300 is out of range for byte (0 to 255)" },
        { Probe("\"m_float\": 1e39"), "$.components[0].m_float", "1e39 is out of range for a float" },
        { Probe("\"m_double\": 1e400"), "$.components[0].m_double", "1e400 is out of range for a double" },
        { Probe("\"m_bool\": 1"), "$.components[0].m_bool", "expected true or false, found the number 1" },
        { Probe("\"m_float\": null"), "$.components[0].m_float", "expected a float, found null" },
        { Probe("\"m_v3\": [1, 2]"), "$.components[0].m_v3", "expected [x, y, z], found an array of 2" },
        { Probe("\"m_v3\": [1, \"2\", 3]"), "$.components[0].m_v3[1]", "expected a number (float)" },
        { Probe("\"m_hex\": \"#12345\""), "$.components[0].m_hex", "has 5 hex digits" },
        { Probe("\"m_hex\": true"), "$.components[0].m_hex", "expected a colour \"#RRGGBB\"" },
        { Probe("\"m_list\": 3"), "$.components[0].m_list", "expected an array of int values, found the number 3" },
        { Probe("\"m_records\": [ {}, { \"count\": \"x\" } ]"), "$.components[0].m_records[1].count", "expected an integer" },
        { Probe("\"m_record\": { \"cnt\": 1 }"), "$.components[0].m_record.cnt", "ProbeRecord has no authored field 'cnt'" },
        { Probe("\"m_record\": { \"$type\": \"ProbePoint\" }"), "$.components[0].m_record.$type", "is not a kind of ProbeRecord" },
        { Probe("\"m_abstract\": { \"size\": 1 }"), "$.components[0].m_abstract", "AbstractRecord is abstract; add \"$type\"" },
        { Probe("\"m_object\": [1]"), "$.components[0].m_object", "expected a string, number or boolean, found an array of 1" },
        { Link("\"m_linker\": { \"ref\": \"#ghost\" }"), "$.components[0].m_linker.ref", "no object with id \"ghost\" in this file; its ids are: me" },
        { Link("\"m_linker\": { \"ref\": \"ghost\" }"), "$.components[0].m_linker.ref", "must be \"#id\" or \"#id/ComponentType\"" },
        { Link("\"m_probe\": { \"ref\": \"#me\" }"), "$.components[0].m_probe.ref", "object \"#me\" ('Bad') has no component ValueProbe; its components are: Transform, Linker" },
        { Link("\"m_linker\": { \"ref\": \"#me/Transform\" }"), "$.components[0].m_linker.ref", "\"#me/Transform\" is a Transform, expected a Linker" },
        { Link("\"m_linker\": \"#me\""), "$.components[0].m_linker", "expected a reference { \"ref\": \"#id\" } or { \"asset\": \"path\" } to a Linker" },
        { Link("\"m_linker\": { \"ref\": \"#me\", \"asset\": \"x\" }"), "$.components[0].m_linker", "exactly one of \"ref\" and \"asset\"" },
        { Link("\"m_settings\": { \"asset\": \"settings/Missing\" }"), "$.components[0].m_settings.asset", "no asset 'settings/Missing' for a LinkSettings (looked for settings/Missing.asset.json" },
        { Link("\"m_settings\": { \"asset\": \"templates/Good\" }"), "$.components[0].m_settings.asset", "'templates/Good' is templates/Good.template.json, which cannot give a LinkSettings" },
        { Link("\"m_templateLinker\": { \"asset\": \"templates/Good\" }"), "$.components[0].m_templateLinker.asset", "template 'templates/Good' has no Linker component on its root" },
        { Link("\"m_settings\": { \"asset\": \"../outside\" }"), "$.components[0].m_settings.asset", "must not contain empty, '.' or '..' segments" },
        { Link("\"m_settings\": { \"asset\": \"settings/Good.asset.json\" }"), "$.components[0].m_settings.asset", "must not include the file suffix (write \"settings/Good\")" },
        { Link("\"m_event\": [ { \"target\": { \"ref\": \"#me/Linker\" }, \"method\": \"Pong\" } ]"), "$.components[0].m_event[0].method", "Linker has no method 'Pong' taking at most one parameter (did you mean 'Ping'?)" },
        { Link("\"m_event\": [ { \"target\": { \"ref\": \"#me/Linker\" }, \"method\": \"Ping\", \"arg\": 1 } ]"), "$.components[0].m_event[0].arg", "Linker.Ping takes no argument" },
        { Link("\"m_event\": [ { \"target\": { \"ref\": \"#me/Linker\" }, \"method\": \"Switch\", \"arg\": \"Swim\" } ]"), "$.components[0].m_event[0].arg", "Linker.Switch takes a ProbeMode" },
        { Link("\"m_event\": [ { \"method\": \"Ping\" } ]"), "$.components[0].m_event[0]", "an event binding needs a \"target\"" },
        { """{ "compnents": [] }""", "$.compnents", "unknown key 'compnents' in a node (did you mean 'components'?)" },
        { """{ "layer": 40 }""", "$.layer", "layer 40 is out of range; expected 0 to 31" },
        { """{ "id": "#me" }""", "$.id", "id \"#me\" is not valid" },
        { """{ "children": [ { "id": "a" }, { "id": "a" } ] }""", "$.children[1].id", "id \"a\" is used twice" },
        { """{ "overrides": [] }""", "$.overrides", "overrides need a \"template\"" },
        { """{ "template": "templates/Nowhere" }""", "$.template", "no template 'templates/Nowhere'" },
        { """{ "template": "templates/Good", "overrides": [ { "path": "Arm", "active": false } ] }""", "$.overrides[0].path", "'Good' has no child 'Arm'" },
        { """{ "template": "templates/Good", "overrides": [ { "type": "Linker", "fields": {} } ] }""", "$.overrides[0].type", "'Good' has no component Linker; its components are: Transform, ValueProbe" },
        { """{ "template": "templates/Good", "overrides": [ { "fields": {} } ] }""", "$.overrides[0].fields", "\"fields\" needs \"type\"" },
        { """{ "template": "templates/Good", "overrides": [ { "type": "ValueProbe", "fields": { "m_int": "x" } } ] }""", "$.overrides[0].fields.m_int", "expected an integer" },
        { """{ "name": "x", }, }""", "$", "not valid JSON at line 1" },
        { """[1, 2]""", "$", "expected a node object" },
        { Probe("\"m_string\": \"a\\ud83d\""), "$.components[0].m_string", "invalid \\u escape (half of a surrogate pair)" },
    };

    /// <summary>
    /// Damaged text may still load, which is fine, or raise a ContentException, which is caught.
    /// Any other exception type escapes the lambda and fails the sample, so a parser or converter
    /// error that leaks out unwrapped is found here.
    /// </summary>
    [Fact]
    public void RandomEditsOfATemplate_OnlyEverRaiseContentErrors()
    {
        // The starting template uses a local reference, an asset reference and a nested template,
        // so that edits can hit each of those loading paths.
        var valid = Link("\"m_linker\": { \"ref\": \"#me\" }, \"m_settings\": { \"asset\": \"settings/Good\" }").Replace("{ \"id\": \"me\",", "{ \"name\": \"Bad\", \"id\": \"me\", \"children\": [ { \"template\": \"templates/Good\" } ],");
        var tokens = new[] { "\"", "{", "}", "[", "]", ",", ":", "\\u", "\\udc00", "-1", "1e999", "null", "true", "\"$type\"", "#", "/", "..", " " };
        // The four numbers are the position, the first token, how many characters it replaces (0
        // to 3) and how many edits are made (1 to 4).
        var edits = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[0, tokens.Length - 1], Gen.Int[0, 3], Gen.Int[1, 4]);
        edits.Sample((at, token, cut, count) =>
        {
            var text = valid;
            for (var i = 0; i < count; i++)
            {
                // Later edits move on by 13 characters and one token, both wrapping round. With
                // position 10, token 16 and three edits, tokens 16, 17 and 0 go in at 10, 23 and
                // 36. The remainder uses the current length, which changes with each edit.
                var where = (at + i * 13) % text.Length;
                // Near the end of the text the cut may reach past it, so the slice start is
                // limited to the length.
                text = text[..where] + tokens[(token + i) % tokens.Length] + text[Math.Min(text.Length, where + cut)..];
            }

            // Each sample overwrites this same file, which is why the run is held to one thread;
            // parallel samples would load each other's text.
            m_content.With("templates/Bad.template.json", text);
            try
            {
                m_content.Database().Load<SceneObject>("templates/Bad");
            }
            catch (ContentException)
            {
            }
        }, iter: 1500, threads: 1);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenTemplates_FailWithFileJsonPathAndExpectation(string json, string jsonPath, string expected)
    {
        // Text made by Link gets the name "Bad", which the message about a missing component
        // quotes; other rows lack this opening and stay as they are.
        m_content.With("templates/Bad.template.json", json.Replace("{ \"id\": \"me\",", "{ \"name\": \"Bad\", \"id\": \"me\","));
        var database = m_content.Database();

        var error = Assert.Throws<ContentException>(() => database.Load<SceneObject>("templates/Bad"));

        Assert.Equal("templates/Bad.template.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(expected, error.Problem);
        // The message must begin with file and path, so a logged message is enough to find the
        // mistake.
        Assert.StartsWith($"templates/Bad.template.json: {jsonPath}: ", error.Message);
    }

    /// <summary>
    /// Settings files have no component list, so field paths start right at the root. The type must
    /// be a usable asset type, which neither the component ValueProbe nor SettingsAsset is, and a
    /// "#id" reference cannot resolve because the file defines no ids.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_level": 1 }""", "$", "missing \"type\"")]
    [InlineData("""{ "type": "ValueProbe" }""", "$.type", "is not an asset type")]
    [InlineData("""{ "type": "SettingsAsset" }""", "$.type", "is not an asset type")]
    [InlineData("""{ "type": "LinkSettings", "m_level": 1.5 }""", "$.m_level", "expected an integer (int)")]
    [InlineData("""{ "type": "LinkSettings", "m_modes": ["Run", "Jog"] }""", "$.m_modes[1]", "\"Jog\" is not a ProbeMode")]
    [InlineData("""{ "type": "LinkSettings", "m_pawn": { "ref": "#pawn" } }""", "$.m_pawn.ref", "the file defines no ids")]
    public void BrokenSettingsAssets_FailWithFileJsonPathAndExpectation(string json, string jsonPath, string expected)
    {
        m_content.With("settings/Bad.asset.json", json);

        var error = Assert.Throws<ContentException>(() => m_content.Database().Load<EngineObject>("settings/Bad"));

        Assert.Equal(("settings/Bad.asset.json", jsonPath), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Problem);
    }

    /// <summary>
    /// Both files are repaired or retried through the same database, so a failed load that left a
    /// partial object or a remembered error behind would show up.
    /// </summary>
    [Fact]
    public void ErrorsInReferencedFiles_NameBothFiles_AndNothingBrokenIsCached()
    {
        m_content
            .With("templates/Inner.template.json", Probe("\"m_int\": true"))
            .With("templates/Outer.template.json", """{ "components": [ { "type": "Linker", "m_template": { "asset": "templates/Inner" } } ] }""");
        var database = m_content.Database();

        var error = Assert.Throws<ContentException>(() => database.Load<SceneObject>("templates/Outer"));
        // File and JsonPath point at the reference in the outer file, while the message also
        // carries the inner file's own path and problem.
        Assert.Equal(("templates/Outer.template.json", "$.components[0].m_template.asset"), (error.File, error.JsonPath));
        Assert.Contains("templates/Inner.template.json: $.components[0].m_int: expected an integer", error.Message);

        m_content.With("templates/Inner.template.json", Probe("\"m_int\": 2"));
        // Asking for a component type loads the template and gives the component on its root.
        Assert.Equal(2, database.Load<ValueProbe>("templates/Inner").m_int);
        // The outer file was not changed; it loads now because the file it refers to has been
        // corrected.
        Assert.NotNull(database.Load<Linker>("templates/Outer").m_template);
    }

    /// <summary>
    /// Three ways of loading differ in how they fail. Load throws for broken and missing files
    /// alike, TryLoad turns a broken file into null plus an error in the log, and Resource does the
    /// same but treats a missing file as an ordinary null.
    /// </summary>
    [Fact]
    public void Facade_LoadThrows_TryLoadAndResourceLogOrGiveNull()
    {
        m_content
            .With("templates/Bad.template.json", Probe("\"m_int\": \"x\""))
            .With("resources/LinkSettings.asset.json", """{ "type": "LinkSettings", "m_level": 3 }""")
            .With("resources/Broken.asset.json", """{ "type": "LinkSettings", "m_level": "x" }""");
        using var host = m_content.Host();

        Assert.Throws<ContentException>(() => Assets.Load<SceneObject>("templates/Bad"));
        Assert.Throws<ContentException>(() => Assets.Load<SceneObject>("templates/None"));
        Assert.Null(Assets.TryLoad<SceneObject>("templates/Bad"));
        Assert.True(host.Log.Contains("templates/Bad.template.json: $.components[0].m_int", LogLevel.Error));

        // The error logged by TryLoad has to go first, or the check for an empty error list below
        // would fail.
        host.Log.Clear();
        // Without a name, Resource looks under resources/ for a file named after the type.
        Assert.Equal(3, Assets.Resource<LinkSettings>()!.m_level);
        Assert.Null(Assets.Resource<LinkSettings>("Missing"));
        // The missing resource must not have been logged, since its absence is allowed.
        Assert.Empty(host.Log.Errors);
        Assert.Null(Assets.Resource<LinkSettings>("Broken"));
        Assert.True(host.Log.Contains("resources/Broken.asset.json: $.m_level", LogLevel.Error));
    }

    /// <summary>
    /// The rows cover an empty path, a rooted one, a step to the parent folder, an empty segment
    /// and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../secret")]
    [InlineData("a//b")]
    [InlineData("C:/x")]
    public void AssetPaths_StayInsideTheContentFolder(string path)
    {
        var error = Assert.Throws<ContentException>(() => m_content.Database().Load<EngineObject>(path));
        // The path itself is refused, so no place inside a document can be blamed and the root "$"
        // is reported.
        Assert.Equal("$", error.JsonPath);
    }
}
