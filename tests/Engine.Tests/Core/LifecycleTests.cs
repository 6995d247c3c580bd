/*
 * Steps a small world through frames with TestHost and checks which callbacks components get, in
 * which order and in which frame. Recorder components append to the static Recorder.Calls, which
 * the constructor empties, and tests often clear it again after their set-up so that only the
 * calls of interest remain. Nested behaviours such as Switcher and Spawner change the world from
 * inside an update. Other tests cover cloning, parenting, lookup, scene loading and the start
 * hooks counted by Hooks.
 */
using Engine;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost m_host = new();

    /// <summary>
    /// Runs after the m_host initializer, so entries left by an earlier test or logged while the
    /// host is set up are gone before the test body starts.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AddComponent_OnActiveObject_CreatesAndEnablesAtOnce_StartsBeforeFirstUpdate()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Created, Enable and Start are logged regardless; only the per-frame callbacks wait for
        // this flag.
        r.recordUpdates = true;
        Assert.Equal(new[] { "r:Created", "r:Enable" }, Recorder.Calls);

        // The first 1/60 s frame is shorter than the 0.02 s fixed step: no fixed update yet.
        m_host.Frame();
        Assert.Equal(new[] { "r:Created", "r:Enable", "r:Start", "r:Update", "r:Late" }, Recorder.Calls);
        m_host.Frame();
        // Two frames make about 0.033 s, which passes the 0.02 s step once, so one fixed update
        // now precedes Update. Skip(5) drops the first frame's entries.
        Assert.Equal(new[] { "r:Fixed", "r:Update", "r:Late" }, Recorder.Calls.Skip(5));
    }

    [Fact]
    public void InactiveObject_IsCreatedOnlyWhenActivated_AndDisabledComponentIsCreatedButNotEnabled()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        var d = obj.AddComponent<Recorder>();
        // The label can still be set in time here, because an inactive object has run no callback
        // yet.
        d.label = "d";
        d.Enabled = false;
        Assert.Empty(Recorder.Calls);

        obj.SetActive(true);
        // Activation creates both components, but d is switched off and so gets no Enable.
        Assert.Equal(new[] { "r:Created", "r:Enable", "d:Created" }, Recorder.Calls);

        obj.SetActive(false);
        // d was never enabled, so it adds no Disable after this entry.
        Assert.Equal("r:Disable", Recorder.Calls[^1]);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_AndReactivatingEnablesWithoutSecondCreate()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Lets Start happen before the list is cleared, so the final check holds only the effect
        // of the two switches.
        m_host.Frame();
        Recorder.Calls.Clear();

        parent.SetActive(false);
        // The parent's state reaches the child's effective state but leaves the child's own flag
        // alone, which is why reactivating the parent is enough to bring the child back.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        Assert.Equal(new[] { "r:Disable", "r:Enable" }, Recorder.Calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndRunsDisableThenDestroyed()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        m_host.Frame();
        Recorder.Calls.Clear();

        EngineObject.Destroy(obj);
        // Destroy only marks the object; it stays usable until the end of the frame that follows.
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.IsDestroying);
        m_host.Frame();

        Assert.True(obj.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Equal(new[] { "r:Disable", "r:Destroyed" }, Recorder.Calls);
        Assert.False(EngineObject.IsAlive(obj));
        Assert.DoesNotContain(obj, m_host.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_OfNeverCreatedComponent_SkipsDestroyedCallback()
    {
        var obj = new SceneObject("a");
        // The object is inactive before the component is added, so Created never runs. Destroyed
        // is paired with Created and must therefore stay silent too.
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        EngineObject.Destroy(obj);
        m_host.Frame();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void DestroyWithDelay_WaitsScaledTime()
    {
        var obj = new SceneObject("a");
        EngineObject.Destroy(obj, 0.5f);
        // The checks fall at about 0.4 s and 0.6 s, on either side of the 0.5 s delay, so the
        // exact frame in which it expires does not matter.
        m_host.Seconds(0.4f);
        Assert.False(obj.IsDestroyed);
        m_host.Seconds(0.2f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void CallbacksRunByClassOrder_ThenCreationOrder()
    {
        var obj = new SceneObject("a");
        // The components are added in an order that matches neither class order nor the expected
        // result. Only plain and plain2 share an order, and between them the earlier one runs
        // first.
        var late = obj.AddComponent<LateRecorder>();
        late.label = "late";
        var plain = obj.AddComponent<Recorder>();
        plain.label = "plain";
        var after = obj.AddComponent<AfterLateRecorder>();
        after.label = "after";
        var early = obj.AddComponent<EarlyRecorder>();
        early.label = "early";
        var plain2 = obj.AddComponent<Recorder>();
        plain2.label = "plain2";
        foreach (var r in new Recorder[] { late, plain, after, early, plain2 })
        {
            r.recordUpdates = true;
        }

        // Created and Enable were logged at once as components were added, so they are dropped
        // before the frame whose order is tested.
        Recorder.Calls.Clear();
        m_host.Frame();

        var starts = Recorder.Calls.Where(c => c.EndsWith(":Start")).ToArray();
        var updates = Recorder.Calls.Where(c => c.EndsWith(":Update")).ToArray();
        Assert.Equal(new[] { "early:Start", "plain:Start", "plain2:Start", "late:Start", "after:Start" }, starts);
        Assert.Equal(new[] { "early:Update", "plain:Update", "plain2:Update", "late:Update", "after:Update" }, updates);
        // AfterAttribute resolves to its target's order plus 10, and LateRecorder has 50, so the
        // result is 60.
        Assert.Equal(60, ExecutionOrder.Of(typeof(AfterLateRecorder)));
    }

    [Fact]
    public void Instantiate_ActiveTemplate_CreatesInClassOrder_AndInactiveCloneWaitsForActivation()
    {
        var template = new SceneObject("t", attach: false) { IsTemplate = true };
        var late = (Recorder)template.AddComponent(typeof(LateRecorder));
        late.label = "late";
        var early = (Recorder)template.AddComponent(typeof(EarlyRecorder));
        early.label = "early";
        // Components on a detached template get no callbacks; only copies placed in the world do.
        Assert.Empty(Recorder.Calls);

        var copy = m_host.World.Instantiate(template);
        Assert.Equal(new[] { "early:Created", "early:Enable", "late:Created", "late:Enable" }, Recorder.Calls);
        Assert.Equal("t(Clone)", copy.Name);
        Assert.Same(template, copy.SourceTemplate);

        Recorder.Calls.Clear();
        // The copy takes over the template's own active flag, so this one arrives inactive and its
        // callbacks wait.
        template.SetActive(false);
        var inactive = m_host.World.Instantiate(template);
        Assert.Empty(Recorder.Calls);
        inactive.SetActive(true);
        // Two components with Created and Enable each make four calls.
        Assert.Equal(4, Recorder.Calls.Count);
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheCopy_AndKeepsOutsideOnes()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("t", attach: false) { IsTemplate = true };
        var child = new SceneObject("child", attach: false);
        template.Transform.AttachChildRaw(child.Transform);
        var a = (Holder)template.AddComponent(typeof(Holder));
        var b = (Holder)child.AddComponent(typeof(Holder));
        a.peer = b;
        a.child = child.Transform;
        a.other = outside;
        // The child's component goes in before the root's own, so the copied list must read
        // copiedChild, then copy.
        a.list.Add(b);
        a.list.Add(a);
        a.payload.text = "hi";
        a.payload.target = b;
        a.payload.values.Add(3);
        a.number = 7;
        // Writes a private field marked Authored, so the copy has to carry more than public
        // fields.
        a.Secret = 9;
        // Replaces the initializer's 1; the copy must show 5, not the value a new Holder starts
        // with.
        a.constructed = 5;

        var copy = m_host.World.Instantiate(template).GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject.GetComponent<Holder>()!;

        Assert.NotSame(a, copy);
        Assert.Same(copiedChild, copy.peer);
        Assert.Same(copiedChild.Transform, copy.child);
        Assert.Same(outside, copy.other);
        Assert.Equal(new[] { copiedChild, copy }, copy.list);
        Assert.NotSame(a.list, copy.list);
        Assert.NotSame(a.payload, copy.payload);
        Assert.Equal("hi", copy.payload.text);
        Assert.Same(copiedChild, copy.payload.target);
        Assert.NotSame(a.payload.values, copy.payload.values);
        Assert.Equal(7, copy.number);
        Assert.Equal(9, copy.Secret);
        Assert.Equal(5, copy.constructed);
    }

    [Fact]
    public void Reparenting_KeepsWorldPose_OrLocalPose()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var child = new SceneObject("c");
        // Set while the child has no parent, so this is a world position that the first
        // reparenting must preserve.
        child.Transform.Position = new System.Numerics.Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertClose(new System.Numerics.Vector3(1, 2, 3), child.Transform.Position);
        // Keeping a world scale of 1 under a parent scaled by 2 needs a local scale of 0.5.
        AssertClose(new System.Numerics.Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        // Detaching and attaching without keeping the world pose leaves the local values as they
        // are, so the position set next is purely parent-relative.
        child.Transform.SetParent(null, worldPositionStays: false);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        // Forward of a parent turned 90 degrees is +X; scale 2 doubles the offset.
        AssertClose(new System.Numerics.Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(0, child.Transform.GetSiblingIndex());
    }

    [Fact]
    public void SiblingOrder_AndFind()
    {
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(root.Transform);
        }

        root.Transform.Find("c")!.SetAsFirstSibling();
        // Moving c to the front shifts the others back without changing their order: a, b, c
        // becomes c, a, b.
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Children.Select(t => t.SceneObject.Name));
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(root.Transform.Find("a"));
        Assert.Same(deep.Transform, root.Transform.Find("a/deep"));
        // A world path starts with the root object's name, while Transform.Find starts below the
        // transform it is called on.
        Assert.Same(deep, m_host.World.Find("root/a/deep"));
        Assert.Null(root.Transform.Find("a/missing"));
    }

    [Fact]
    public void FindObjectOfType_SkipsInactiveUnlessAsked()
    {
        var obj = new SceneObject("a");
        var h = obj.AddComponent<Holder>();
        obj.SetActive(false);
        Assert.Null(m_host.World.FindObjectOfType<Holder>());
        Assert.Same(h, m_host.World.FindObjectOfType<Holder>(includeInactive: true));
        obj.SetActive(true);
        Assert.Single(m_host.World.FindObjectsOfType<Holder>());
    }

    [Fact]
    public void ExceptionInCallback_IsLogged_AndOthersStillRun()
    {
        var obj = new SceneObject("a");
        // Added before the recorder, so with equal order its update throws first and r:Update
        // proves that the walk went on.
        obj.AddComponent<Throwing>();
        var r = obj.AddComponent<Recorder>();
        r.recordUpdates = true;
        m_host.Frame();
        Assert.Contains("r:Update", Recorder.Calls);
        Assert.True(m_host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void SwitchingOthersDuringAWalk_SkipsTheSwitchedOff_AndRunsEveryOtherOnceInOrder()
    {
        var obj = new SceneObject("a");
        // Created first, so its update runs ahead of the recorders and it changes them while the
        // walk is under way.
        var switcher = obj.AddComponent<Switcher>();
        var recorders = new Recorder[4];
        for (var i = 0; i < recorders.Length; i++)
        {
            recorders[i] = obj.AddComponent<Recorder>();
            recorders[i].label = "r" + i;
            recorders[i].recordUpdates = true;
        }

        // Uses up the Start calls while the switcher has nothing to do, so they do not appear in
        // the lists below.
        m_host.Frame();
        switcher.off = recorders[1];
        switcher.on = recorders[3];
        // Switched off before the clear, so this Disable is not part of the expected calls.
        recorders[3].Enabled = false;
        Recorder.Calls.Clear();
        m_host.Frame();

        // r1 goes off before its turn; r3 comes on mid-walk, misses that walk and joins from the next (the late one).
        Assert.Equal(new[] { "r1:Disable", "r3:Enable", "r0:Update", "r2:Update", "r0:Late", "r2:Late", "r3:Late" },
            Recorder.Calls.Where(c => !c.EndsWith(":Fixed")));
        Recorder.Calls.Clear();
        m_host.Frame();
        // The switcher cleared its fields after use, so this frame changes nothing and r3 takes
        // part in both walks. Fixed entries are filtered out because they depend on accumulated
        // time.
        Assert.Equal(new[] { "r0:Update", "r2:Update", "r3:Update", "r0:Late", "r2:Late", "r3:Late" },
            Recorder.Calls.Where(c => !c.EndsWith(":Fixed")));
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrame()
    {
        var obj = new SceneObject("a");
        var spawner = obj.AddComponent<Spawner>();
        // The spawner makes its object during this frame's update. Created is logged at once, but
        // the new component gets no Update until the next frame.
        m_host.Frame();
        Assert.NotNull(spawner.spawned);
        Assert.DoesNotContain("spawned:Update", Recorder.Calls);
        Assert.Contains("spawned:Created", Recorder.Calls);
        m_host.Frame();
        Assert.Contains("spawned:Start", Recorder.Calls);
        Assert.Contains("spawned:Update", Recorder.Calls);
    }

    [Fact]
    public void KeptObjects_SurviveSceneLoad()
    {
        var kept = new SceneObject("kept");
        var dropped = new SceneObject("dropped");
        m_host.World.KeepAcrossLoads(kept);
        m_host.World.SceneSource = new InlineSceneSource();
        m_host.World.LoadScene("scenes/Empty");
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The scene's name is the last part of the path, without the folder.
        Assert.Equal("Empty", m_host.World.ActiveScene.Name);
    }

    [Fact]
    public void StartHooks_RunOnNewWorld_AndBoot()
    {
        Assert.True(Hooks.ResetCount > 0);
        // The counters are static and carry over between tests, so the check is on the difference,
        // and below only the last two phases are compared.
        var before = Hooks.BeforeCount;
        m_host.Boot();
        Assert.Equal(before + 1, Hooks.BeforeCount);
        Assert.Equal(new[] { "before", "after" }, Hooks.Phases.TakeLast(2));
    }

    /// <summary>
    /// Rotation and scale leave rounding errors in the floats, so points closer than 0.0001 count
    /// as equal.
    /// </summary>
    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private sealed class Throwing : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Applies each request once and then clears it. Switching off comes before switching on, which
    /// gives the r1:Disable, r3:Enable order the test expects.
    /// </summary>
    private sealed class Switcher : Behaviour
    {
        public Behaviour? off;
        public Behaviour? on;

        protected override void OnUpdate()
        {
            if (off != null)
            {
                off.Enabled = false;
                off = null;
            }

            if (on != null)
            {
                on.Enabled = true;
                on = null;
            }
        }
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? spawned;

        protected override void OnUpdate()
        {
            if (spawned == null)
            {
                var obj = new SceneObject("s");
                // Inactive while the label is set, so that Created is logged as "spawned:Created"
                // and not under the default "r".
                obj.SetActive(false);
                spawned = obj.AddComponent<Recorder>();
                spawned.label = "spawned";
                spawned.recordUpdates = true;
                obj.SetActive(true);
            }
        }
    }

    private sealed class InlineSceneSource : ISceneSource
    {
        public IReadOnlyList<string> BuildScenes => new[] { "scenes/Empty" };

        /// <summary>
        /// Returns a detached object whatever the path, leaving the loader to place it in the
        /// scene.
        /// </summary>
        public IReadOnlyList<SceneObject> BuildScene(string path) => new[] { new SceneObject("fromScene", attach: false) };
    }
}

/// <summary>
/// The EngineStart attributes mark these methods to be run by phase, with no direct call here.
/// Counts and phases only grow, so readers must compare with an earlier value or look at the end of
/// the list.
/// </summary>
public static class Hooks
{
    public static int ResetCount;
    public static int BeforeCount;
    public static readonly List<string> Phases = new();

    [EngineStart(EngineStartPhase.Reset)]
    private static void OnReset() => ResetCount++;

    [EngineStart(EngineStartPhase.BeforeFirstScene)]
    private static void OnBefore()
    {
        BeforeCount++;
        Phases.Add("before");
    }

    [EngineStart(EngineStartPhase.AfterFirstScene)]
    private static void OnAfter() => Phases.Add("after");
}
