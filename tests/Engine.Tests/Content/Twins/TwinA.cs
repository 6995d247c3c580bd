#pragma warning disable CS0649 // Set by content.

namespace Engine.Tests.Content.TwinsA;

/// <summary>Shares its simple name with another test component, so content must use the full name.</summary>
internal sealed class Twin : Behaviour
{
    public int a;
}
