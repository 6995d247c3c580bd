using Korvalet;

namespace Framework.Tests.Core;

/// <summary>A component that records its calls as "label:what" and runs the action registered for that call.</summary>
internal abstract class Labelled : Neuron
{
    protected Labelled()
    {
        Label = Trace.NextLabel;
    }

    public string Label { get; }

    protected void Record(string what)
    {
        Trace.Calls.Add(Label + ":" + what);
        if (Trace.Actions.TryGetValue(Label + ":" + what, out var action))
        {
            action();
        }
    }
}
