namespace Engine.Sdk;

/// <summary>A recorded design event; <see cref="BeforeInitialized"/> when it was sent before the SDK was initialised.</summary>
public sealed record DesignEvent(string Name, float? Value, bool BeforeInitialized);
