using Korvalet;

namespace Framework.Tests.Registries;

/// <summary>A registered component for the registry tests.</summary>
internal sealed class Named : Multiton<Named>
{
}
