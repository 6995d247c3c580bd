namespace Korvalet;

/// <summary>Process-wide signals sent through <see cref="Neuron.SendStimulus(Stimulus, object?[])"/>.</summary>
public enum Stimulus
{
    Break = 0,
}
