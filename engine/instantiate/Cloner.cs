namespace Engine;

/// <summary>
/// Copies an object tree: fresh components (constructors and field initialisers run), then the authored
/// fields copied over, with references into the copied tree remapped to the copies. References outside the
/// tree (assets, other objects) are kept; lists, arrays, sets, dictionaries and nested records are copied
/// deeply. Each tree is copied through its <see cref="ClonePlan"/>, made on its first copy.
/// </summary>
internal static class Cloner
{
    public static SceneObject CloneTree(SceneObject original, string? rootName) => ClonePlan.For(original).Clone(rootName);
}
