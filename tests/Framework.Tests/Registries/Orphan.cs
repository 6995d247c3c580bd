using Korvalet;

namespace Framework.Tests.Registries;

/// <summary>A recyclable without a resource template.</summary>
internal sealed class Orphan : Recyclable<Orphan>
{
}
