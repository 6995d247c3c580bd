/*
 * Provides the components that the life-cycle and cloning tests observe. Recorder and its
 * subclasses log callbacks to one static list, and the subclasses differ only in the execution
 * order their attribute resolves to. Holder and Payload carry references and values for checking
 * what a copy keeps or remaps.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records life-cycle calls as "name:Callback" into a shared list.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders and never emptied here, so a test must clear it before relying on
    /// its contents.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Read at each callback, so a label set after Created has run affects later entries only.
    /// </summary>
    public string label = "r";

    public bool recordUpdates;

    protected override void OnCreated() => Calls.Add(label + ":Created");

    protected override void OnEnable() => Calls.Add(label + ":Enable");

    protected override void OnStart() => Calls.Add(label + ":Start");

    protected override void OnUpdate()
    {
        if (recordUpdates)
        {
            Calls.Add(label + ":Update");
        }
    }

    protected override void OnLateUpdate()
    {
        if (recordUpdates)
        {
            Calls.Add(label + ":Late");
        }
    }

    protected override void OnFixedUpdate()
    {
        if (recordUpdates)
        {
            Calls.Add(label + ":Fixed");
        }
    }

    protected override void OnDisable() => Calls.Add(label + ":Disable");

    protected override void OnDestroyed() => Calls.Add(label + ":Destroyed");
}

public sealed class OrderAttribute : Attribute, IExecutionOrderMarker
{
    public OrderAttribute(int order) => Value = order;

    public int Value { get; }

    public int ResolveOrder(Func<Type, int> orderOf) => Value;
}

public sealed class AfterAttribute : Attribute, IExecutionOrderMarker
{
    public AfterAttribute(Type target) => Target = target;

    public Type Target { get; }

    /// <summary>
    /// Asks for the target's order through the callback, so the result follows the target: 50 for
    /// LateRecorder gives 60.
    /// </summary>
    public int ResolveOrder(Func<Type, int> orderOf) => orderOf(Target) + 10;
}

[Order(-100)]
public sealed class EarlyRecorder : Recorder
{
}

[Order(50)]
public sealed class LateRecorder : Recorder
{
}

[After(typeof(LateRecorder))]
public sealed class AfterLateRecorder : Recorder
{
}

public sealed class Holder : Behaviour
{
    public SceneObject? other;
    public Holder? peer;
    public Transform? child;
    public List<Holder?> list = new();
    public Payload payload = new();
    public int number;
    /// <summary>
    /// Private, yet expected in copies because of this attribute.
    /// </summary>
    [Authored]
    private int m_secret;
    public int constructed = 1;

    public int Secret
    {
        get => m_secret;
        set => m_secret = value;
    }
}

[Serializable]
public sealed class Payload
{
    public string text = "";
    public Holder? target;
    public List<int> values = new();
}
