/*
 * Compares two ways of copying a scene tree, Cloner.CloneTree and ReflectionCloner.CloneTree, and
 * checks when ClonePlan.For hands back the same plan. Template builds the input: a detached root
 * with body below it and head below body, plus components chosen by a kind name. The theory turns
 * both copies into descriptions and requires them to be equal, while the facts read single fields
 * or callback order. xUnit makes a new instance per test case, so a case gets its own TestHost and
 * templates, but Recorder.Calls is static and has to be cleared before it is read.
 */
using System.Numerics;

namespace Engine.Tests.Core.Instantiate;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters because the
/// classes marked this way share static state such as Recorder.Calls.
/// </summary>
[Collection("Engine")]
public sealed class ClonePlanTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time m_outside
    /// is created.
    /// </summary>
    private readonly TestHost m_host = new();
    /// <summary>
    /// Never placed under a template root, so a reference to it has no counterpart inside a copy.
    /// </summary>
    private readonly SceneObject m_outside;
    private readonly CloneAsset m_asset = new() { Name = "asset" };

    public ClonePlanTests() => m_outside = new SceneObject("outside");

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("plain")]
    [InlineData("references")]
    [InlineData("boxed")]
    [InlineData("collections")]
    [InlineData("records")]
    [InlineData("events")]
    [InlineData("tree")]
    [InlineData("engine components")]
    public void PlanCopy_MatchesTheReflectionCopy(string kind)
    {
        // One template feeds both cloners, so a difference between the descriptions can only come
        // from the way of copying.
        var template = Template(kind);

        var planned = Cloner.CloneTree(template, "copy");
        var reflected = ReflectionCloner.CloneTree(template, "copy");

        // The reflection copy is the expected side; the planned copy has to match it.
        Assert.Equal(CloneDescription.Of(reflected, template), CloneDescription.Of(planned, template));
        // A second copy through the cached plan is the same again.
        Assert.Equal(CloneDescription.Of(reflected, template), CloneDescription.Of(Cloner.CloneTree(template, "copy"), template));
    }

    [Fact]
    public void Copy_KeepsSharingCyclesAndSetItems_AndLeavesNonAuthoredFieldsAsConstructed()
    {
        // Three separate templates are built, and the original components stay in hand so that the
        // copies can be compared with them by identity.
        var collections = (CollectionFields)Template("collections").GetComponent<CollectionFields>()!;
        var records = (RecordFields)Template("records").GetComponent<RecordFields>()!;
        var plain = (PlainFields)Template("plain").GetComponent<PlainFields>()!;

        var c = Cloner.CloneTree(collections.SceneObject, null).GetComponent<CollectionFields>()!;
        var r = Cloner.CloneTree(records.SceneObject, null).GetComponent<RecordFields>()!;
        var p = Cloner.CloneTree(plain.SceneObject, null).GetComponent<PlainFields>()!;

        // A hash set promises no enumeration order, so the items are sorted before the comparison.
        Assert.Equal(new[] { "a", "b" }, c.tags.Order());
        Assert.NotSame(collections.tags, c.tags);
        // The template added "loud". Finding "LOUD" shows that the copied set still compares
        // without regard to case, not only that the item came across.
        Assert.Contains("LOUD", c.caseless);
        // Both fields name one list in the template. The copy must again have one list behind
        // both, and the next assertion shows that it is a new one.
        Assert.Same(c.sharedA, c.sharedB);
        Assert.NotSame(collections.sharedA, c.sharedA);
        // The template record points to itself, so the copied record must point to the copied
        // record.
        Assert.Same(r.cycle, r.cycle!.next);
        Assert.Same(r.sharedA, r.sharedB);
        Assert.IsType<DerivedRecord>(r.polymorphic);
        // Unlike the lists and records above, this object is carried over by reference.
        Assert.Same(records.opaque, r.opaque);
        // The template built this record with the constructor argument 3, and the copy must report
        // the same size.
        Assert.Equal(3, r.noDefault!.size);
        Assert.Equal(21, r.record.constructed);
        // The template set this field to 99. Reading 11 shows that the value was not carried over,
        // whereas Hidden below keeps its 77.
        Assert.Equal(11, p.notAuthored);
        Assert.Equal(77, p.Hidden);
        Assert.Null(p.nothing);
    }

    [Fact]
    public void Plan_IsKeptWhileTheTreeKeepsItsShape_AndRemadeWhenItChanges()
    {
        // The steps below build on one another: each takes the current plan, changes the tree and
        // compares again.
        var template = Template("references");
        var plan = ClonePlan.For(template);
        var fields = template.GetComponent<ReferenceFields>()!;

        // Changing a field's value leaves the shape alone, so the plan stays the same instance.
        // The copy still sees the null, so values are read from the template at copy time.
        fields.outside = null;
        Assert.Same(plan, ClonePlan.For(template));
        Assert.Null(Cloner.CloneTree(template, null).GetComponent<ReferenceFields>()!.outside);

        // A new component changes the shape, so the earlier plan may no longer be returned;
        // otherwise the copy would lack PlainFields.
        template.AddComponent(typeof(PlainFields));
        Assert.NotSame(plan, ClonePlan.For(template));
        Assert.NotNull(Cloner.CloneTree(template, null).GetComponent<PlainFields>());

        // Taken again so that the next comparison tests only the added child, not the component
        // added before.
        plan = ClonePlan.For(template);
        var extra = new SceneObject("extra", attach: false);
        template.Transform.AttachChildRaw(extra.Transform);
        Assert.NotSame(plan, ClonePlan.For(template));
        // Child 0 is body, attached by Template, so the new child is at index 1.
        Assert.Equal("extra", Cloner.CloneTree(template, null).Transform.GetChild(1).SceneObject.Name);

        plan = ClonePlan.For(template);
        // Removal has to happen at once, since EngineObject.Destroy would leave the component in
        // place until the end of a frame.
        EngineObject.DestroyImmediate(template.GetComponent<PlainFields>());
        Assert.NotSame(plan, ClonePlan.For(template));
        Assert.Null(Cloner.CloneTree(template, null).GetComponent<PlainFields>());
    }

    [Fact]
    public void Copy_ConstructsComponentsInTreeOrder_AndInstantiateCreatesThemInClassOrder()
    {
        var template = Template("tree");

        var copy = Cloner.CloneTree(template, null);

        // Inactive objects are included because the tree template switches head off, and its
        // Recorder has to be part of the order check.
        var indices = copy.GetComponentsInChildren<Component>(includeInactive: true)
            .Where(c => c is not Transform)
            .Select(c => c.CreationIndex)
            .ToList();
        // The components come back in tree order, so creation indices that are already sorted mean
        // they were constructed in that order.
        Assert.Equal(indices.Order(), indices);
        // The list is static and may hold entries from earlier work, so it is emptied before the
        // second half.
        Recorder.Calls.Clear();
        // The late class goes on the root and is added first, so tree order and class order
        // disagree and the result shows which one is used.
        var template2 = new SceneObject("t", attach: false) { IsTemplate = true };
        ((Recorder)template2.AddComponent(typeof(LateRecorder))).label = "late";
        var child = new SceneObject("c", attach: false);
        template2.Transform.AttachChildRaw(child.Transform);
        ((Recorder)child.AddComponent(typeof(EarlyRecorder))).label = "early";
        ((Recorder)child.AddComponent(typeof(Recorder))).label = "plain";

        m_host.World.Instantiate(template2);

        // EarlyRecorder has order -100, Recorder carries no marker and LateRecorder has 50.
        // Callbacks come in pairs: one component is created and enabled before the next is
        // created.
        Assert.Equal(new[] { "early:Created", "early:Enable", "plain:Created", "plain:Enable", "late:Created", "late:Enable" }, Recorder.Calls);
    }

    /// <summary>
    /// Builds the root, body and head tree and then adds what the kind asks for. A kind without a
    /// case gets the bare three-node tree, with no error, so a misspelt InlineData value would
    /// still pass through here.
    /// </summary>
    private SceneObject Template(string kind)
    {
        var root = new SceneObject("root", attach: false) { IsTemplate = true, Tag = "Enemy", Layer = 9 };
        var body = Node("body", root);
        var head = Node("head", body);
        root.Transform.SetLocal(new Vector3(1, 2, 3), MathX.Euler(0, 90, 0), new Vector3(2));
        switch (kind)
        {
            case "plain":
            {
                var p = (PlainFields)root.AddComponent(typeof(PlainFields));
                p.integer = -4;
                p.real = 1.5f;
                p.precise = 2.25;
                p.money = 3.5m;
                p.flag = true;
                p.letter = 'z';
                p.text = "hello";
                p.nothing = null;
                p.mode = CloneMode.On;
                p.point = new Vector3(1, 2, 3);
                p.turn = MathX.Euler(10, 20, 30);
                p.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
                p.maybe = null;
                p.area = new Rect(1, 2, 3, 4);
                p.Hidden = 77;
                // Differs from the 11 that the copy test expects, so a cloner that carried this
                // field over would be noticed.
                p.notAuthored = 99;
                break;
            }

            case "references":
            {
                var a = (ReferenceFields)root.AddComponent(typeof(ReferenceFields));
                var b = (ReferenceFields)body.AddComponent(typeof(ReferenceFields));
                a.node = body;
                a.transform = head.Transform;
                a.component = b;
                // A component that refers to itself, next to references down the tree (node,
                // transform, component) and out of it (outside).
                a.peer = a;
                a.any = root.Transform;
                a.outside = m_outside;
                a.asset = m_asset;
                a.boxed = b;
                b.peer = a;
                // Points back up to the root while a.node points down to body, so references cross
                // the tree in both directions.
                b.node = root;
                b.any = m_outside.Transform;
                break;
            }

            case "boxed":
            {
                var a = (ReferenceFields)root.AddComponent(typeof(ReferenceFields));
                var b = (ReferenceFields)body.AddComponent(typeof(ReferenceFields));
                var c = (ReferenceFields)head.AddComponent(typeof(ReferenceFields));
                var d = (ReferenceFields)head.AddComponent(typeof(ReferenceFields));
                // The same field holds a different sort of value on each component: a number, a
                // list, a delegate, and an Anchor that itself refers into the tree.
                a.boxed = 42;
                b.boxed = new List<int> { 1, 2 };
                c.boxed = new Action(() => { });
                d.boxed = new Anchor { weight = 2, at = body.Transform };
                break;
            }

            case "collections":
            {
                var c = (CollectionFields)root.AddComponent(typeof(CollectionFields));
                c.numbers.AddRange(new[] { 1, 2, 3 });
                c.points.Add(new Vector3(1, 0, 0));
                c.names.AddRange(new[] { "a", "b" });
                // Mixes references into the tree, a null and a reference outside it, so position
                // and null entries must survive along with the remapping.
                c.bones.AddRange(new[] { body.Transform, null, m_outside.Transform, head.Transform });
                c.records.Add(new CloneRecord { count = 1, target = head.Transform });
                c.records.Add(new DerivedRecord { count = 2, special = true });
                c.anchors.Add(new Anchor { weight = 1, at = body.Transform });
                c.missing = null;
                c.counts = new[] { 4, 5 };
                c.parts = new[] { head.Transform, m_outside.Transform };
                c.recordArray = new[] { new CloneRecord { label = "in array" } };
                c.derivedList = new NamedList { 7 };
                // Set on the list object itself, so copying only the elements would lose it.
                c.derivedList.title = "named";
                // The array mixes a number, a string, a scene object of the tree and a nested
                // list, so the element type says nothing about how an item must be copied.
                c.untyped = new object[] { 1, "two", body, new List<string> { "x" } };
                c.table["one"] = 1;
                c.lookup["head"] = head.Transform;
                c.lookup["far"] = m_outside.Transform;
                c.tags.Add("a");
                c.tags.Add("b");
                c.caseless.Add("loud");
                c.sharedA.Add(9);
                c.sharedB = c.sharedA;
                break;
            }

            case "records":
            {
                var r = (RecordFields)root.AddComponent(typeof(RecordFields));
                r.record.count = 5;
                r.record.values.Add(0.5f);
                r.record.target = body.Transform;
                r.record.next = new CloneRecord { label = "next" };
                r.polymorphic = new DerivedRecord { special = true, label = "derived" };
                r.cycle = new CloneRecord { label = "loop" };
                // A one-step loop: a copier that followed references without remembering what it
                // had already copied would never finish.
                r.cycle.next = r.cycle;
                r.sharedA = new CloneRecord { label = "shared" };
                r.sharedB = r.sharedA;
                r.anchor = new Anchor { weight = 3, offset = Vector3.One, at = head.Transform };
                r.maybeAnchor = new Anchor { at = m_outside.Transform };
                r.weight = new Weight { value = 2, range = new Vector2(1, 3) };
                r.noDefault = new NoDefaultRecord(3);
                r.opaque = new Opaque(4);
                break;
            }

            case "events":
            {
                var e = (EventFields)root.AddComponent(typeof(EventFields));
                var target = (EventFields)body.AddComponent(typeof(EventFields));
                // The first binding targets a component inside the tree, the second a transform
                // outside it.
                e.fired.bindings.Add(new EventBinding { target = target, method = nameof(EventFields.Ping) });
                e.fired.bindings.Add(new EventBinding { target = m_outside.Transform, method = "Nothing", arg = 3 });
                e.counted.bindings.Add(new EventBinding { target = e, method = nameof(EventFields.Ping), arg = "text" });
                // A listener added from code, as opposed to the entries in bindings.
                e.fired.AddListener(() => { });
                break;
            }

            case "engine components":
            {
                var rigidbody = (Rigidbody)root.AddComponent(typeof(Rigidbody));
                rigidbody.Mass = 60f;
                rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
                var capsule = (CapsuleCollider)root.AddComponent(typeof(CapsuleCollider));
                capsule.Radius = 0.22f;
                capsule.IsTrigger = true;
                var animator = (Animator)root.AddComponent(typeof(Animator));
                animator.controller = new AnimatorController { Name = "controller" };
                var rig = (HumanoidRig)root.AddComponent(typeof(HumanoidRig));
                rig.animator = animator;
                rig.body = body.Transform;
                rig.head = head.Transform;
                var player = (ClipPlayer)root.AddComponent(typeof(ClipPlayer));
                player.clips = new ClipTable { Name = "clips" };
                player.rig = rig;
                ((Rigidbody)body.AddComponent(typeof(Rigidbody))).Mass = 5f;
                ((CharacterJoint)body.AddComponent(typeof(CharacterJoint))).ConnectedBody = rigidbody;
                ((MeshRenderer)head.AddComponent(typeof(MeshRenderer))).SharedMaterials = new[] { new Material { Name = "skin" } };
                break;
            }

            case "tree":
            {
                // The inner node is itself a copy made by Cloner, so this tree contains a branch
                // that came from another template.
                var nested = new SceneObject("nested", attach: false) { IsTemplate = true };
                var inner = Cloner.CloneTree(nested, "inner");
                root.Transform.AttachChildRaw(inner.Transform);
                ((Recorder)root.AddComponent(typeof(Recorder))).Enabled = false;
                body.AddComponent(typeof(PlainFields));
                head.SetActiveSelfRaw(false);
                head.AddComponent(typeof(Recorder));
                head.Transform.SetLocal(new Vector3(0, 1, 0), Quaternion.Identity, new Vector3(0.5f));
                // Referenced from the inner branch and then destroyed, so the template holds a
                // field that still names a destroyed component. The reference must be set first
                // for that state to arise.
                var gone = (Recorder)body.AddComponent(typeof(Recorder));
                ((ReferenceFields)inner.AddComponent(typeof(ReferenceFields))).component = gone;
                EngineObject.DestroyImmediate(gone);
                break;
            }
        }

        return root;
    }

    /// <summary>
    /// Creates the node detached from the scene and hangs it under the parent, so building a
    /// template adds nothing to the active scene.
    /// </summary>
    private static SceneObject Node(string name, SceneObject parent)
    {
        var node = new SceneObject(name, attach: false) { IsTemplate = true };
        parent.Transform.AttachChildRaw(node.Transform);
        return node;
    }
}
