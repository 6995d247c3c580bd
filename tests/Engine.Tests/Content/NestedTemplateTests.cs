/*
 * Checks templates placed inside scenes and inside other templates. A node with a "template" key
 * becomes a clone of that template, after which its own keys, overrides, extra components and
 * extra children are applied. The constructor writes the Zombie and Horde templates that most of
 * the tests build on, and each test adds its own scene before opening a database or host. Many
 * assertions compare object identity, because a reference inside a clone must lead to the clone's
 * own parts and not to the shared template.
 */
using System.Numerics;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class NestedTemplateTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, so these files are written to a fresh
    /// folder each time. Zombie has two Linkers on its root, so an override needs an index to reach
    /// the second. Head refers to "#body" before that id appears in the text, since Body's "id" key
    /// comes after its children. In Horde the second child sets no name and keeps "Zombie".
    /// </summary>
    public NestedTemplateTests()
    {
        m_content
            .With("templates/Zombie.template.json", """
                {
                  "name": "Zombie", "tag": "Enemy", "scale": 1.5,
                  "components": [ { "type": "ValueProbe", "m_int": 1, "m_record": { "count": 2, "label": "base" } }, { "type": "Linker" }, { "type": "Linker", "m_event": [] } ],
                  "children": [
                    { "name": "Body", "components": [ { "type": "ValueProbe", "m_string": "body" } ],
                      "children": [ { "name": "Head", "components": [ { "type": "Linker", "m_transform": { "ref": "#body" } } ] } ], "id": "body" }
                  ]
                }
                """)
            .With("templates/Horde.template.json", """
                {
                  "name": "Horde",
                  "children": [
                    { "template": "templates/Zombie", "name": "Leader", "overrides": [ { "type": "ValueProbe", "fields": { "m_int": 10 } } ] },
                    { "template": "templates/Zombie" }
                  ]
                }
                """);
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void TemplateNodes_CloneTheTemplate_ThenApplyNodeKeysAndOverrides()
    {
        // The overrides pick their target in three ways: by type on the root, by type with a
        // zero-based index among components of that type, and by a path of child names. An entry
        // with a path but no type changes the object itself, here its active flag and scale.
        m_content.With("scenes/Street.scene.json", """
            {
              "objects": [
                { "name": "Target", "id": "target" },
                {
                  "template": "templates/Zombie", "name": "Big Zombie", "id": "big", "position": [4, 0, 2],
                  "overrides": [
                    { "type": "ValueProbe", "fields": { "m_int": 99, "m_record": { "label": "boss" } } },
                    { "type": "Linker", "index": 1, "enabled": false, "fields": { "m_object": { "ref": "#target" } } },
                    { "path": "Body", "type": "ValueProbe", "fields": { "m_string": "armoured" } },
                    { "path": "Body/Head", "active": false, "scale": [2, 2, 2] }
                  ],
                  "components": [ { "type": "PlainPart" } ],
                  "children": [ { "name": "Hat" } ]
                },
                { "name": "Watcher", "components": [ { "type": "Linker", "m_linker": { "ref": "#big/Linker" } } ] }
              ]
            }
            """);
        var database = m_content.Database();
        var roots = database.BuildScene("scenes/Street");
        // The roots follow the order of "objects": Target is 0, the zombie 1 and Watcher 2.
        var zombie = roots[1];
        var linkers = zombie.GetComponents<Linker>();
        var body = zombie.Transform.Find("Body")!;
        var head = zombie.Transform.Find("Body/Head")!;

        Assert.Equal("Big Zombie", zombie.Name);
        Assert.Equal("Enemy", zombie.Tag);
        Assert.Equal(new Vector3(4, 0, 2), zombie.Transform.LocalPosition);
        // The node sets a position but no scale, so the template's 1.5 remains.
        Assert.Equal(new Vector3(1.5f), zombie.Transform.LocalScale);
        Assert.Equal(99, zombie.GetComponent<ValueProbe>()!.m_int);
        // The override authors just the label, so count keeps the template's 2: records are
        // merged, not replaced.
        Assert.Equal((2, "boss"), (zombie.GetComponent<ValueProbe>()!.m_record.count, zombie.GetComponent<ValueProbe>()!.m_record.label));
        // Index 1 means the second Linker, so the first must stay enabled.
        Assert.True(linkers[0].Enabled);
        Assert.False(linkers[1].Enabled);
        Assert.Same(roots[0], linkers[1].m_object);
        Assert.Equal("armoured", body.SceneObject.GetComponent<ValueProbe>()!.m_string);
        Assert.False(head.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2), head.LocalScale);
        // Head's reference was authored against the template's Body and must now lead to the
        // clone's Body.
        Assert.Same(body, head.SceneObject.GetComponent<Linker>()!.m_transform);
        Assert.NotNull(zombie.GetComponent<PlainPart>());
        // The node's own children follow those that came from the template.
        Assert.Equal(new[] { "Body", "Hat" }, zombie.Transform.Children.Select(c => c.SceneObject.Name));
        // "#big/Linker" matches two components, and the first one is taken.
        Assert.Same(linkers[0], roots[2].GetComponent<Linker>()!.m_linker);
        Assert.False(zombie.IsTemplate);
        Assert.Same(database.Load<SceneObject>("templates/Zombie"), zombie.SourceTemplate);

        // The cached template itself is untouched by the overrides.
        var template = database.Load<SceneObject>("templates/Zombie");
        // Load returns the cached instance, so a value written to it by the scene build would show
        // here: 99 instead of 1, or "boss" instead of "base".
        Assert.Equal(1, template.GetComponent<ValueProbe>()!.m_int);
        Assert.Equal("base", template.GetComponent<ValueProbe>()!.m_record.label);
        Assert.True(template.Transform.Find("Body/Head")!.SceneObject.ActiveSelf);
        // A count of 2 would mean that Hat had been added to the shared template.
        Assert.Equal(1, template.Transform.ChildCount);
    }

    [Fact]
    public void TemplatesNestInTemplates_AndInstantiateAsOneTree()
    {
        using var host = m_content.Host();
        // The host is booted before the static Assets class and host.World are used.
        host.Boot();
        var horde = Assets.Load<SceneObject>("templates/Horde");
        // The nested zombies are still templates while they are part of Horde; live objects appear
        // when Horde is instantiated.
        Assert.All(horde.Transform.Children, c => Assert.True(c.SceneObject.IsTemplate));

        var copy = host.World.Instantiate(horde);

        var leader = copy.Transform.Find("Leader")!.SceneObject;
        // Leader has the 10 from Horde's override, while its unnamed sibling keeps Zombie's 1, so
        // the two clones share no component.
        Assert.Equal(10, leader.GetComponent<ValueProbe>()!.m_int);
        Assert.Equal(1, copy.Transform.Find("Zombie")!.SceneObject.GetComponent<ValueProbe>()!.m_int);
        // This reference has passed through two copies, Zombie into Horde and Horde into the
        // world, and must still point within Leader.
        Assert.Same(leader.Transform.Find("Body"), leader.Transform.Find("Body/Head")!.SceneObject.GetComponent<Linker>()!.m_transform);
        Assert.True(leader.ActiveInHierarchy);
        // OnCreated ran once for the live object; the earlier copy made while loading Horde did
        // not add to the count.
        Assert.Equal(1, leader.GetComponent<Linker>()!.CreatedCount);
    }

    [Fact]
    public void ARefWithAPath_ReachesIntoANestedTemplate()
    {
        // A "path" is followed from the object that the "ref" names. This reaches Body and Head,
        // whose ids, if any, belong to the template's own file.
        m_content.With("scenes/Street.scene.json", """
            {
              "objects": [
                { "template": "templates/Zombie", "id": "zombie",
                  "components": [ { "type": "Linker", "m_probe": { "ref": "#zombie", "path": "Body" }, "m_transform": { "ref": "#zombie/Transform", "path": "Body/Head" } } ] },
                { "name": "Watcher", "components": [ { "type": "Linker", "m_linker": { "ref": "#zombie/Linker", "path": "Body/Head" } } ] }
              ]
            }
            """);
        var roots = m_content.Database().BuildScene("scenes/Street");
        var head = roots[0].Transform.Find("Body/Head")!;

        // Index 2 is the Linker added by the scene node, after the two that came with the
        // template. The reference names no component, so the field's type, ValueProbe, decides
        // which one is taken from Body.
        Assert.Same(roots[0].Transform.Find("Body")!.SceneObject.GetComponent<ValueProbe>(), roots[0].GetComponents<Linker>()[2].m_probe);
        Assert.Same(head, roots[0].GetComponents<Linker>()[2].m_transform);
        // The component named in "#zombie/Linker" is looked up at the end of the path, so the
        // result is Head's Linker and not one on the root.
        Assert.Same(head.SceneObject.GetComponent<Linker>(), roots[1].GetComponent<Linker>()!.m_linker);
    }

    /// <summary>
    /// The rows cover a path that matches nothing, an empty path, and a path given with an asset.
    /// In the first, Body exists but Hand does not, and the message lists the children of the
    /// referenced zombie.
    /// </summary>
    [Theory]
    [InlineData("""{ "ref": "#zombie", "path": "Body/Hand" }""", "$.objects[1].components[0].m_probe.path", "has no descendant \"Body/Hand\"; its children are: Body")]
    [InlineData("""{ "ref": "#zombie", "path": "" }""", "$.objects[1].components[0].m_probe.path", "has no descendant \"\"")]
    [InlineData("""{ "asset": "templates/Zombie", "path": "Body" }""", "$.objects[1].components[0].m_probe.path", "a \"path\" goes with a \"ref\"")]
    public void ABadRefPath_FailsWithWhereAndWhatIsThere(string reference, string jsonPath, string expected)
    {
        // With two dollar signs, single braces are plain JSON text and {{reference}} inserts the
        // row's value. The faulty component sits on the second object, hence objects[1] in the
        // expected paths.
        m_content.With("scenes/Bad.scene.json", $$"""
            { "objects": [ { "template": "templates/Zombie", "id": "zombie" }, { "name": "W", "components": [ { "type": "Linker", "m_probe": {{reference}} } ] } ] }
            """);

        var error = Assert.Throws<ContentException>(() => m_content.Database().BuildScene("scenes/Bad"));

        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void TemplatesThatContainThemselves_FailWithTheChain()
    {
        // Loading Loop needs Inner, which needs Loop again while it is still being built.
        m_content
            .With("templates/Loop.template.json", """{ "children": [ { "template": "templates/Inner" } ] }""")
            .With("templates/Inner.template.json", """{ "children": [ { "template": "templates/Loop" } ] }""");

        var error = Assert.Throws<ContentException>(() => m_content.Database().Load<SceneObject>("templates/Loop"));

        // File and JsonPath name the outermost step, in the template that was asked for; the
        // message carries the inner step where the loop closes.
        Assert.Equal("templates/Loop.template.json", error.File);
        Assert.Equal("$.children[0].template", error.JsonPath);
        Assert.Contains("templates/Inner.template.json: $.children[0].template: template 'templates/Loop' contains itself", error.Message);
    }
}
