using System.Collections;

namespace Korvalet;

/// <summary>A stimulus callback bound to its component that returns a routine to start.</summary>
public delegate IEnumerator StimulusRoutineCallback();
