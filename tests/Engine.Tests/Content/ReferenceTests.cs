/*
 * Checks how "ref" and "asset" values in content become object references. A ref names an id in
 * the same file, optionally with a component type, and an asset names another file, which is
 * loaded once and then shared. The tests follow both through fields, lists, structs, cycles and
 * authored events, then through Instantiate, where references within the template must move to the
 * copy and asset references must stay shared. Assert.Same is used throughout because an equal but
 * separate object would be a failure.
 */
using System.Numerics;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class ReferenceTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void References_ResolveWithinTheFile_ForwardAndToComponents()
    {
        // First refers to Second and Child, which come later in the file, so references cannot be
        // resolved until the objects they name have been created.
        m_content.With("scenes/Refs.scene.json", """
            {
              "objects": [
                {
                  "name": "First", "id": "first",
                  "components": [ {
                    "type": "Linker",
                    "m_object": { "ref": "#second" },
                    "m_transform": { "ref": "#child" },
                    "m_linker": { "ref": "#second" },
                    "m_component": { "ref": "#second/ValueProbe" },
                    "m_probe": { "ref": "#second" },
                    "m_any": { "ref": "#child" },
                    "m_list": [ { "ref": "#first" }, { "ref": "#second/Linker" }, null ],
                    "m_point": { "anchor": { "ref": "#child" } }
                  } ]
                },
                {
                  "name": "Second", "id": "second",
                  "components": [ { "type": "ValueProbe" }, { "type": "Linker", "m_linker": { "ref": "#first" } } ],
                  "children": [ { "name": "Child", "id": "child" } ]
                }
              ]
            }
            """);
        var roots = m_content.Database().BuildScene("scenes/Refs");
        var first = roots[0].GetComponent<Linker>()!;
        var second = roots[1];
        var child = second.Transform.GetChild(0);

        Assert.Same(second, first.m_object);
        Assert.Same(child, first.m_transform);
        // "#second" names an object, but the field wants a Linker, so the one on that object is
        // taken even though a ValueProbe comes first.
        Assert.Same(second.GetComponent<Linker>(), first.m_linker);
        // The field is a plain Component, which would fit several parts of the object, so the
        // reference names the type.
        Assert.Same(second.GetComponent<ValueProbe>(), first.m_component);
        Assert.Same(second.GetComponent<ValueProbe>(), first.m_probe);
        // EngineObject is the widest type here; without a component name the reference gives the
        // scene object itself, not its transform.
        Assert.Same(child.SceneObject, first.m_any);
        // An authored null keeps its place in the list, so the list has three entries.
        Assert.Equal(new Linker?[] { first, second.GetComponent<Linker>(), null }, first.m_list);
        // The anchor lies inside a struct, so the resolved value has to end up in the component's
        // own field and not in a copy of the struct.
        Assert.Same(child, first.m_point.anchor);
        Assert.Same(first, second.GetComponent<Linker>()!.m_linker);
    }

    [Fact]
    public void AssetReferences_LoadOtherFilesOnce_IncludingCyclesAndTemplateComponents()
    {
        // Two cycles run through these files: A to B and back, and A to Pawn and back. Pawn also
        // refers to itself. Loading ends just if an asset can be referred to before it is
        // complete.
        m_content
            .With("settings/A.asset.json", """{ "type": "LinkSettings", "m_level": 1, "m_other": { "asset": "settings/B" }, "m_pawn": { "asset": "templates/Pawn" } }""")
            .With("settings/B.asset.json", """{ "type": "LinkSettings", "m_level": 2, "m_other": { "asset": "settings/A" } }""")
            .With("templates/Pawn.template.json", """
                {
                  "components": [ {
                    "type": "Linker",
                    "m_settings": { "asset": "settings/A" },
                    "m_template": { "asset": "templates/Pawn" },
                    "m_templateLinker": { "asset": "templates/Pawn" },
                    "m_text": { "asset": "text/Notes" },
                    "m_sprite": { "asset": "ui/Dot" },
                    "m_any": { "asset": "settings/B" }
                  } ]
                }
                """)
            .With("text/Notes.txt", "notes")
            .With("ui/Dot.sprite.json", """{ "shape": "circle" }""");
        var database = m_content.Database();

        var a = database.Load<LinkSettings>("settings/A");
        var b = database.Load<LinkSettings>("settings/B");
        var pawn = database.Load<SceneObject>("templates/Pawn");
        var linker = pawn.GetComponent<Linker>()!;

        Assert.Same(b, a.m_other);
        Assert.Same(a, b.m_other);
        // The asset is a template but the field wants a Linker, so the reference gives the Linker
        // on the template's root.
        Assert.Same(linker, a.m_pawn);
        Assert.Same(a, linker.m_settings);
        Assert.Same(pawn, linker.m_template);
        Assert.Same(linker, linker.m_templateLinker);
        Assert.Equal("notes", linker.m_text!.Text);
        Assert.Equal("circle", linker.m_sprite!.shape);
        Assert.Same(b, linker.m_any);
        // One call, although A is requested directly and is also reached from B and from Pawn.
        Assert.Equal(1, a.LoadedCalls);
        Assert.Equal(1, b.LoadedCalls);
        // A loaded template belongs to no world and is inactive in the hierarchy, and its
        // components have not had OnCreated called.
        Assert.True(pawn.IsTemplate);
        Assert.False(pawn.ActiveInHierarchy);
        Assert.Null(pawn.World);
        Assert.Equal(0, linker.CreatedCount);
    }

    [Fact]
    public void AuthoredEvents_BindMethodsWithArguments()
    {
        // Bindings may be written as a bare array, as in m_event, or as an object with a
        // "bindings" key, as in m_intEvent. The last m_event binding targets the scene object
        // itself and not a component.
        m_content.With("templates/Events.template.json", """
            {
              "id": "self",
              "components": [ {
                "type": "Linker",
                "m_event": [
                  { "target": { "ref": "#self/Linker" }, "method": "Ping" },
                  { "target": { "ref": "#self/Linker" }, "method": "Say", "arg": "hi" },
                  { "target": { "ref": "#self/Linker" }, "method": "Switch", "arg": "Run" },
                  { "target": { "ref": "#self" }, "method": "SetActive", "arg": false }
                ],
                "m_intEvent": { "bindings": [ { "target": { "ref": "#self/Linker" }, "method": "Add" } ] }
              } ]
            }
            """);
        var template = m_content.Database().Load<SceneObject>("templates/Events");
        var linker = template.GetComponent<Linker>()!;

        linker.m_event.Invoke();
        // The Add binding has no "arg", so the 5 given to Invoke is passed to the method and "Add
        // 5" is logged.
        linker.m_intEvent.Invoke(5);

        // The list shows that bindings run in authored order and that the text "Run" was converted
        // to the enum. SetActive leaves no entry in the log, so its effect is checked through
        // ActiveSelf.
        Assert.Equal(new[] { "Ping", "Say hi", "Switch Run", "Add 5" }, linker.Calls);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void AmbiguousSimpleNames_NeedTheFullName()
    {
        m_content
            .With("templates/Short.template.json", """{ "components": [ { "type": "Twin" } ] }""")
            .With("templates/Full.template.json", """{ "components": [ { "type": "Engine.Tests.Content.TwinsB.Twin", "b": 3 } ] }""");
        var database = m_content.Database();

        // "Twin" matches a type in more than one namespace, so loading fails at the type key and
        // the message lists full names to choose from.
        var error = Assert.Throws<ContentException>(() => database.Load<SceneObject>("templates/Short"));
        Assert.Equal("$.components[0].type", error.JsonPath);
        Assert.Contains("ambiguous", error.Problem);
        Assert.Contains("Engine.Tests.Content.TwinsA.Twin", error.Problem);
        // The full name settles the choice, and asking Load for a component type returns that
        // component from the template's root.
        Assert.Equal(3, database.Load<TwinsB.Twin>("templates/Full").b);
    }

    [Fact]
    public void Instantiate_OfALoadedTemplate_RemapsInternalReferencesAndKeepsAssets()
    {
        // Rig's root points to its child's transform and Linker, to a settings asset, and through
        // an event to the child's Ping. The first, second and last must follow the copy; the
        // settings must not.
        m_content
            .With("settings/S.asset.json", """{ "type": "LinkSettings" }""")
            .With("templates/Rig.template.json", """
                {
                  "components": [ { "type": "Linker", "m_transform": { "ref": "#hand" }, "m_linker": { "ref": "#hand" }, "m_settings": { "asset": "settings/S" },
                                    "m_event": [ { "target": { "ref": "#hand/Linker" }, "method": "Ping" } ] } ],
                  "children": [ { "name": "Hand", "id": "hand", "components": [ { "type": "Linker" } ] } ]
                }
                """);
        using var host = m_content.Host();
        host.Boot();
        var template = Assets.Load<SceneObject>("templates/Rig");

        var copy = host.World.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var hand = copy.Transform.Find("Hand")!;
        var root = copy.GetComponent<Linker>()!;

        Assert.Same(hand, root.m_transform);
        Assert.Same(hand.SceneObject.GetComponent<Linker>(), root.m_linker);
        // An asset lies outside the copied tree, so the copy shares the same instance.
        Assert.Same(Assets.Load<LinkSettings>("settings/S"), root.m_settings);
        Assert.Same(template, copy.SourceTemplate);
        Assert.Equal(1, root.CreatedCount);
        // Instantiating calls OnCreated on the copy and leaves the template's count at 0.
        Assert.Equal(0, template.GetComponent<Linker>()!.CreatedCount);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);

        // The event's target is remapped as well: Ping is logged by the copy's hand, and the
        // template's hand has an empty log.
        root.m_event.Invoke();
        Assert.Equal(new[] { "Ping" }, root.m_linker!.Calls);
        Assert.Empty(template.Transform.GetChild(0).SceneObject.GetComponent<Linker>()!.Calls);
    }
}
