namespace Korvalet;

/// <summary>A stimulus callback bound to its component.</summary>
public delegate void StimulusCallback();
