/*
 * Shares the simple name Twin with TwinsA's component, so only a full name picks one.
 */
#pragma warning disable CS0649 // Set by content.

namespace Engine.Tests.Content.TwinsB;

internal sealed class Twin : Behaviour
{
    public int b;
}
