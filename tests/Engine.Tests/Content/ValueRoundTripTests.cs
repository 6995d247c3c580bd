/*
 * Checks how JSON and text files become typed objects: component fields, object settings, assets
 * and sprites. Each test writes its files into m_content, makes a database on that folder, loads
 * by path without the extension, and compares the result with what was written. Only reading is
 * covered, as nothing is written back to JSON. No host is started, so no frames run. Expected
 * values depend both on the JSON and on the defaults that the probe types give to fields the JSON
 * leaves out.
 */
using System.Numerics;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class ValueRoundTripTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void EveryValueKind_IsReadIntoItsField()
    {
        m_content.With("templates/Probe.template.json", """
            {
              // comments and trailing commas are allowed
              "name": "Probe",
              "components": [
                {
                  "type": "ValueProbe",
                  "m_int": -42, "m_long": 9000000000, "m_float": 1.5, "m_double": 0.125, "m_bool": true,
                  "m_string": "hello", "m_byte": 255, "m_char": "x", "m_nullable": null,
                  "m_mode": "Fly", "m_flags": "Red, Blue",
                  "m_v2": [1, 2], "m_v3": [1, 2, 3], "m_v4": [1, 2, 3, 4],
                  "m_euler": [0, 90, 0], "m_quaternion": [0, 0, 0, 2],
                  "m_hex": "#FF8000", "m_hexAlpha": "#00FF0080", "m_rgba": [0.25, 0.5, 0.75], "m_color32": "#102030",
                  "m_list": [3, 1, 2], "m_names": ["a", "b"], "m_points": [[0, 0, 1], [1, 0, 0]],
                  "m_set": ["x", "y", "x"], "m_counts": { "gold": 3, "gems": 1 }, "m_speeds": { "Run": 2.5, "Fly": 9 },
                  "m_record": { "values": [0.5] },
                  "m_polymorphic": { "$type": "SpecialRecord", "count": 3, "special": true, "next": { "label": "tail" } },
                  "m_abstract": null,
                  "m_point": { "weight": 2, "offset": [0, 1, 0] },
                  "m_records": [ { "count": 1 }, { "$type": "SpecialRecord", "count": 2 } ],
                  "m_curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 10 }, { "time": 1, "value": 10, "inTangent": 10 } ], "postWrapMode": "Loop" },
                  "m_gradient": { "colorKeys": [ { "color": "#000000", "time": 0 }, { "color": "#FFFFFF", "time": 1 } ] },
                  "m_object": 7,
                  "m_rect": { "x": 1, "y": 2, "width": 3, "height": 4 },
                  "m_hidden": 11,
                  "enabled": false,
                },
              ],
            }
            """);
        // Asking a template for a component type returns that component from the loaded object, so
        // the test needs no search of its own.
        var probe = m_content.Database().Load<ValueProbe>("templates/Probe");

        Assert.Equal(-42, probe.m_int);
        // Nine billion is above int.MaxValue (2,147,483,647), so a reader going through int would
        // fail here.
        Assert.Equal(9_000_000_000L, probe.m_long);
        Assert.Equal(1.5f, probe.m_float);
        Assert.Equal(0.125, probe.m_double);
        Assert.True(probe.m_bool);
        Assert.Equal("hello", probe.m_string);
        Assert.Equal(255, probe.m_byte);
        Assert.Equal('x', probe.m_char);
        Assert.Null(probe.m_nullable);
        Assert.Equal(ProbeMode.Fly, probe.m_mode);
        // Flag names are split at the comma and combined with a bitwise OR.
        Assert.Equal(ProbeFlags.Red | ProbeFlags.Blue, probe.m_flags);
        Assert.Equal(new Vector2(1, 2), probe.m_v2);
        Assert.Equal(new Vector3(1, 2, 3), probe.m_v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), probe.m_v4);
        // Three numbers for a rotation are Euler angles in degrees, four are the quaternion's
        // components. The comparison is rounded because the angle is computed back from the
        // quaternion.
        Assert.Equal(90f, MathX.ToEuler(probe.m_euler).Y, 3);
        // The JSON holds [0, 0, 0, 2], which has length 2; it comes out normalised as (0, 0, 0,
        // 1), the identity.
        Assert.Equal(Quaternion.Identity, probe.m_quaternion);
        // Each pair of hex digits is divided by 255: FF gives 1, 80 gives 128 / 255 (about 0.502)
        // and 00 gives 0. With no fourth pair, alpha is 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), probe.m_hex);
        Assert.Equal(128 / 255f, probe.m_hexAlpha.a, 5);
        // An array of three numbers also leaves alpha at 1.
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), probe.m_rgba);
        Assert.Equal(new Color32(0x10, 0x20, 0x30, 0xFF), probe.m_color32);
        Assert.Equal(new[] { 3, 1, 2 }, probe.m_list);
        Assert.Equal(new[] { "a", "b" }, probe.m_names);
        Assert.Equal(new[] { Vector3.UnitZ, Vector3.UnitX }, probe.m_points);
        // The JSON lists "x" twice; the set keeps one, and the repeat is not an error.
        Assert.Equal(new HashSet<string> { "x", "y" }, probe.m_set);
        Assert.Equal(3, probe.m_counts["gold"]);
        // JSON keys are strings, so "Fly" is turned into the enum value that the dictionary uses
        // as its key.
        Assert.Equal(9f, probe.m_speeds[ProbeMode.Fly]);

        // Records are filled in over the field's initial value: unnamed fields keep their defaults.
        Assert.Equal(7, probe.m_record.count);
        Assert.Equal("default", probe.m_record.label);
        Assert.Equal(new[] { 0.5f }, probe.m_record.values);
        // "$type" picks a subclass of the field's declared type; without it the declared type is
        // created, as the two entries of m_records show further down.
        var special = Assert.IsType<SpecialRecord>(probe.m_polymorphic);
        Assert.True(special.special);
        Assert.Equal("tail", special.next!.label);
        Assert.Null(probe.m_abstract);
        Assert.Equal(2f, probe.m_point.weight);
        Assert.Equal(Vector3.UnitY, probe.m_point.offset);
        Assert.IsType<ProbeRecord>(probe.m_records[0]);
        Assert.IsType<SpecialRecord>(probe.m_records[1]);
        // Both tangents are 10 and the line from (0, 0) to (1, 10) also has slope 10, so the curve
        // is straight and gives 5 at the midpoint.
        Assert.Equal(5f, probe.m_curve.Evaluate(0.5f), 3);
        Assert.Equal(WrapMode.Loop, probe.m_curve.postWrapMode);
        // Halfway between black at 0 and white at 1, each channel is about 0.5.
        Assert.Equal(0.5f, probe.m_gradient.Evaluate(0.5f).r, 2);
        Assert.Equal(7, probe.m_object);
        Assert.Equal(new Rect(1, 2, 3, 4), probe.m_rect);
        Assert.Equal(11, probe.Hidden);
        // The "enabled" key sets the behaviour's Enabled property here; in PlainPart below the
        // same key fills an ordinary field.
        Assert.False(probe.Enabled);
    }

    /// <summary>
    /// An untyped field takes its type from the JSON value. A whole number is expected as an int,
    /// one beyond int's range such as 5000000000 as a long, and one with a fraction as a double.
    /// </summary>
    [Theory]
    [InlineData("\"text\"", "text")]
    [InlineData("true", true)]
    [InlineData("3", 3)]
    [InlineData("5000000000", 5000000000L)]
    [InlineData("2.5", 2.5)]
    public void ObjectFields_TakeTheJsonPrimitive(string json, object expected)
    {
        // With two dollar signs, only double braces are interpolated, so the single braces of the
        // JSON can stand as they are.
        m_content.With("templates/Object.template.json", $$"""{ "components": [ { "type": "ValueProbe", "m_object": {{json}} } ] }""");
        Assert.Equal(expected, m_content.Database().Load<ValueProbe>("templates/Object").m_object);
    }

    [Fact]
    public void NodeKeys_SetNameTagLayerActiveAndLocalPose()
    {
        // The root and the second child have no "name", which brings out the two different
        // fallbacks checked below.
        m_content.With("templates/Pose.template.json", """
            {
              "tag": "Player", "layer": 8, "active": false, "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": 2,
              "children": [ { "name": "Arm", "scale": [1, 2, 3] }, {} ]
            }
            """);
        var root = m_content.Database().Load<SceneObject>("templates/Pose");

        // Without a name of its own, the root takes the last segment of its path, while AssetId
        // keeps the whole path.
        Assert.Equal("Pose", root.Name);
        Assert.Equal("templates/Pose", root.AssetId);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(8, root.Layer);
        Assert.False(root.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);
        // A single number scales all three axes alike: 2 becomes (2, 2, 2). The child's array sets
        // each axis separately.
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Find("Arm")!.LocalScale);
        // A nameless child has no path to borrow from, so it gets the type name "SceneObject".
        Assert.Equal("SceneObject", root.Transform.GetChild(1).SceneObject.Name);
    }

    [Fact]
    public void PlainComponents_TreatEnabledAndClashingNamesAsFields()
    {
        // The key "type" already selects the component class, so a field that is itself called
        // type cannot be set next to it. "$fields" holds such clashing names one level down.
        m_content.With("templates/Plain.template.json", """
            { "components": [ { "type": "PlainPart", "enabled": true, "$fields": { "type": "wheel" } } ] }
            """);
        var part = m_content.Database().Load<PlainPart>("templates/Plain");

        Assert.True(part.enabled);
        Assert.Equal("wheel", part.type);
    }

    [Fact]
    public void SettingsAssetsAndSprites_LoadOnceWithTheirPathAsId()
    {
        // The files cover different ways to choose a type: Button relies on its sprite extension,
        // Glow names a subclass inside a sprite file, and Dot names Sprite inside a general asset
        // file.
        m_content
            .With("settings/Level.asset.json", """{ "type": "LinkSettings", "m_level": 4, "m_modes": ["Run", "Idle"] }""")
            .With("ui/Button.sprite.json", """{ "shape": "roundedRect", "color": "#336699", "cornerRadius": 8, "width": 120, "height": 40 }""")
            .With("ui/Glow.sprite.json", """{ "type": "FancySprite", "glow": 0.5 }""")
            .With("ui/Dot.asset.json", """{ "type": "Sprite", "shape": "circle" }""")
            .With("text/Table.tsv", "\uFEFFkey\ten\nhello\tHello\n");
        var database = m_content.Database();

        var settings = database.Load<LinkSettings>("settings/Level");
        // The second call asks for the base type and still gets the same instance, so the cache
        // does not depend on the requested type.
        Assert.Same(settings, database.Load<SettingsAsset>("settings/Level"));
        Assert.Equal(1, settings.LoadedCalls);
        // The loaded hook saw level 4, which means that fields are filled in before it is called.
        Assert.Equal(4, settings.LevelWhenLoaded);
        Assert.Equal(new[] { ProbeMode.Run, ProbeMode.Idle }, settings.m_modes);
        Assert.Equal("settings/Level", settings.AssetId);
        // As with templates, the name is the last segment of the path.
        Assert.Equal("Level", settings.Name);

        var button = database.Load<Sprite>("ui/Button");
        Assert.Equal(("roundedRect", 8f, 120f, 40f), (button.shape, button.cornerRadius, button.width, button.height));
        Assert.Equal(Color.Parse("#336699"), button.color);
        // Loading through the base type returns the subclass named in the file, with the
        // subclass's own field filled in.
        Assert.Equal(0.5f, Assert.IsType<FancySprite>(database.Load<Sprite>("ui/Glow")).glow);
        Assert.Equal("circle", database.Load<Sprite>("ui/Dot").shape);

        var table = database.Load<TextAsset>("text/Table");
        Assert.StartsWith("key\ten", table.Text);
        Assert.Equal("text/Table", table.AssetId);
    }
}
