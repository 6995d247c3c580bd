namespace Korvalet;

/// <summary>One spawn hook of one component, bound to that component.</summary>
public delegate void SpawnFunction();
