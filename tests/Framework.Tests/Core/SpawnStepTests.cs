/*
 * Fixes the order in which components receive their OnSetup, OnLoad and OnReady hooks.
 * Constructing a BoostedBehaviour queues its steps, and the first OnCreated that reaches the base
 * class flushes the queue for all waiting components, one step at a time. Tests usually attach
 * labelled components to an inactive object, activate it and compare the shared Trace.Calls list
 * with the expected order. Actions registered in Trace let a hook build, activate or throw in the
 * middle of a flush.
 */
using System.Reflection;
using Engine;
using Engine.Tests.Content;
using Korvalet;
using static Framework.Tests.Core.Trace;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class SpawnStepTests : IDisposable
{
    private readonly TestHost m_host = new();

    /// <summary>
    /// Trace is static, so calls and actions left by an earlier test would otherwise leak into this
    /// one.
    /// </summary>
    public SpawnStepTests()
    {
        Trace.Clear();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void BatchRunsEverySetupThenEveryLoadThenEveryReady()
    {
        var obj = Inactive("batch");
        Add<Hooked>(obj, "A");
        Add<Hooked>(obj, "B");
        Add<Hooked>(obj, "C");

        obj.SetActive(true);

        // A is created first, and its base.OnCreated flushes the steps of all three components. B
        // and C therefore get their hooks before their own OnCreated, and nothing is left to flush
        // when it comes.
        Assert.Equal(
            new[]
            {
                "A:Created", "A:Setup", "B:Setup", "C:Setup", "A:Load", "B:Load", "C:Load", "A:Ready", "B:Ready", "C:Ready",
                "B:Created", "C:Created",
            },
            Calls);
        Assert.Equal(BoostedBehaviour.SpawnStep.None, BoostedBehaviour.CurrentSpawnStep);
        Assert.Equal(0, BoostedBehaviour.PendingCount);
    }

    /// <summary>
    /// An active N is created inside A's hook and at once catches up to the running step; later
    /// steps reach it in line after B. In the Load row that gives N:Created, N:Setup and N:Load
    /// before B:Load. An inactive N gets no creation call to catch it up, so in the last row it has
    /// no Setup entry and joins at Load.
    /// </summary>
    [Theory]
    [InlineData("Setup", true, "A:Created A:Setup N:Created N:Setup B:Setup A:Load B:Load N:Load A:Ready B:Ready N:Ready B:Created")]
    [InlineData("Load", true, "A:Created A:Setup B:Setup A:Load N:Created N:Setup N:Load B:Load A:Ready B:Ready N:Ready B:Created")]
    [InlineData("Ready", true, "A:Created A:Setup B:Setup A:Load B:Load A:Ready N:Created N:Setup N:Load N:Ready B:Ready B:Created")]
    [InlineData("Setup", false, "A:Created A:Setup B:Setup A:Load B:Load N:Load A:Ready B:Ready N:Ready B:Created")]
    public void ComponentsBuiltInsideAHookJoinTheRunningFlush(string step, bool active, string expected)
    {
        Actions["A:" + step] = () =>
        {
            var nested = new SceneObject("nested");
            nested.SetActive(active);
            Add<Hooked>(nested, "N");
        };
        var obj = Inactive("batch");
        Add<Hooked>(obj, "A");
        Add<Hooked>(obj, "B");

        obj.SetActive(true);

        Assert.Equal(expected, string.Join(' ', Calls));
        Assert.Equal(0, BoostedBehaviour.PendingCount);
    }

    /// <summary>
    /// X was built before A, so the flush runs X:Setup first. A:Setup then activates X's object,
    /// and X's creation runs Setup for it a second time. Load and Ready have not begun by then, so
    /// they run once.
    /// </summary>
    [Fact]
    public void ComponentActivatedInsideAHookRunsTheStepsUpToThatOneTwice()
    {
        var early = Inactive("early");
        Add<Hooked>(early, "X");
        Actions["A:Setup"] = () => early.SetActive(true);
        var obj = Inactive("batch");
        Add<Hooked>(obj, "A");

        obj.SetActive(true);

        Assert.Equal(
            "A:Created X:Setup A:Setup X:Created X:Setup X:Load A:Load X:Ready A:Ready",
            string.Join(' ', Calls));
    }

    [Fact]
    public void DestroyedComponentRunsNoHooks()
    {
        var doomed = Inactive("doomed");
        Add<Hooked>(doomed, "D");
        // Construction had already queued D's steps, so the next flush has to drop them instead of
        // calling into a destroyed component.
        EngineObject.DestroyImmediate(doomed);

        Add<Hooked>(new SceneObject("live"), "A");

        Assert.Equal("A:Created A:Setup A:Load A:Ready", string.Join(' ', Calls));
        Assert.Equal(0, BoostedBehaviour.PendingCount);
    }

    [Fact]
    public void ComponentWithoutHooksStillFlushesThePendingSteps()
    {
        Add<Hooked>(Inactive("waiting"), "W");
        Assert.Empty(Calls);

        // The flush belongs to the base class, not to the hooks, so any BoostedBehaviour being
        // created triggers it. W has no Created entry because its object is still inactive.
        new SceneObject("plain").AddComponent<NoHooks>();

        Assert.Equal("W:Setup W:Load W:Ready", string.Join(' ', Calls));
    }

    [Fact]
    public void HooksAreInheritedUnlessTheTypeDeclaresItsOwn()
    {
        var obj = Inactive("chain");
        Add<BaseHooks>(obj, "Base");
        Add<DerivedHooks>(obj, "Derived");

        obj.SetActive(true);

        // The hooks are private and not virtual, so the lookup goes by name, starting from the
        // most derived type. DerivedHooks finds OnSetup in its base, but its own OnLoad replaces
        // BaseLoad instead of running beside it.
        Assert.Equal(
            "Base:BaseSetup Derived:BaseSetup Base:BaseLoad Derived:DerivedLoad",
            string.Join(' ', Calls));
    }

    [Fact]
    public void OnlyTheFirstDeclaredMethodOfAHookNameRuns()
    {
        Add<Overloaded>(new SceneObject("overloads"), "O");

        Assert.Equal("O:Setup()", string.Join(' ', Calls));
    }

    [Fact]
    public void HookErrorIsLoggedAndTheFlushGoesOn()
    {
        // Record adds the entry before it runs the action, so A:Setup still shows in the trace. A
        // also keeps its Load and Ready after the failure.
        Actions["A:Setup"] = () => throw new InvalidOperationException("setup broke");
        var obj = Inactive("batch");
        Add<Hooked>(obj, "A");
        Add<Hooked>(obj, "B");

        obj.SetActive(true);

        Assert.Equal(
            "A:Created A:Setup B:Setup A:Load B:Load A:Ready B:Ready B:Created",
            string.Join(' ', Calls));
        Assert.True(m_host.Log.Contains("setup broke", LogLevel.Error));
        Assert.True(m_host.Log.Contains("Hooked.OnSetup failed on 'batch'", LogLevel.Error));
    }

    [Fact]
    public void HookWithArgumentsIsAnErrorAtConstruction()
    {
        var obj = new SceneObject("bad");

        // The hook signature is checked in the component's constructor. AddComponent creates it by
        // reflection, so the error arrives wrapped and the real one is the inner exception.
        var error = Assert.Throws<TargetInvocationException>(() => obj.AddComponent<BadHook>());

        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Contains("BadHook.OnReady", error.InnerException!.Message);
    }

    [Fact]
    public void InstantiatedCopiesRunTheirHooks()
    {
        var original = Inactive("original");
        Add<Hooked>(original, "O");
        original.SetActive(true);
        Calls.Clear();

        var copy = EngineObject.Instantiate(original);

        // The copy reports as O because NextLabel still holds that value when its constructor
        // reads it.
        Assert.Equal("O:Created O:Setup O:Load O:Ready", string.Join(' ', Calls));
        Assert.NotSame(original, copy);
    }

    [Fact]
    public void LoadedSceneRunsItsSpawnStepsBeforeTheOtherCreationCallbacks()
    {
        using var content = new ContentFolder()
            .With("build.json", "{ \"scenes\": [\"scenes/Two\"] }")
            .With("scenes/Two.scene.json", "{ \"objects\": [ " + Node("P") + ", " + Node("Q") + " ] }");
        using var host = content.Host();

        host.Boot();

        // Both objects are built before either is created, so P's creation flushes Q's steps as
        // well, just as in a batch on one object.
        Assert.Equal("P:Created P:Setup Q:Setup P:Load Q:Load P:Ready Q:Ready Q:Created", string.Join(' ', Calls));
    }

    [Fact]
    public void TemplateComponentsAreSkippedButObjectsSharingItsNameAreNot()
    {
        using var content = new ContentFolder().With("resources/Spawner.template.json", Node("Spawner"));
        using var host = content.Host();
        var template = Assets.Resource<SceneObject>("Spawner");
        Assert.NotNull(template);
        Assert.True(template.IsTemplate);
        // One component with three waiting steps. Loading a template constructs its component
        // without creating it, so nothing has been flushed yet.
        Assert.Equal(3, BoostedBehaviour.PendingCount);

        new SceneObject("Spawner").AddComponent<NamedHooks>();
        Assert.Equal(0, BoostedBehaviour.PendingCount);
        EngineObject.Instantiate(template);

        // Once per step for the look-alike (the template's own steps were dropped), then the copy's.
        Assert.Equal(
            "Spawner:Created Spawner:Setup Spawner:Load Spawner:Ready Spawner(Clone):Created Spawner(Clone):Setup Spawner(Clone):Load Spawner(Clone):Ready",
            string.Join(' ', Calls));
    }

    /// <summary>
    /// Deactivating first holds back OnCreated for components added later, so they gather in the
    /// queue until the object is activated.
    /// </summary>
    private static SceneObject Inactive(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    private static string Node(string name) => "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"NamedHooks\" } ] }";

    private static T Add<T>(SceneObject obj, string label)
        where T : Labelled, new()
    {
        // Must come before AddComponent, because the Labelled constructor reads NextLabel.
        NextLabel = label;
        return obj.AddComponent<T>();
    }

    private sealed class Hooked : Labelled
    {
        protected override void OnCreated()
        {
            // Written before the base call, since that call may flush hooks whose entries must
            // follow this one.
            Calls.Add(Label + ":Created");
            base.OnCreated();
        }

        private void OnSetup() => Record("Setup");

        private void OnLoad() => Record("Load");

        private void OnReady() => Record("Ready");
    }

    private sealed class NoHooks : BoostedBehaviour
    {
    }

    private class BaseHooks : Labelled
    {
        private void OnSetup() => Record("BaseSetup");

        private void OnLoad() => Record("BaseLoad");
    }

    private sealed class DerivedHooks : BaseHooks
    {
        private void OnLoad() => Record("DerivedLoad");
    }

    private sealed class Overloaded : Labelled
    {
        /// <summary>
        /// Must stay above its overload: the first method declared under a hook name is the one
        /// used. The overload with an argument is then ignored without an error.
        /// </summary>
        private void OnSetup() => Record("Setup()");

        private void OnSetup(int value) => Record("Setup(" + value + ")");
    }

    /// <summary>
    /// Its only OnReady takes an argument, so unlike in Overloaded there is no valid hook declared
    /// ahead of it and construction fails.
    /// </summary>
    private sealed class BadHook : BoostedBehaviour
    {
        public int Value { get; private set; }

        private void OnReady(int value) => Value = value;
    }
}
