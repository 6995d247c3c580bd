namespace Engine.Sdk;

/// <summary>A recorded social-network app event with its parameters.</summary>
public sealed record AppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object?> Parameters, bool BeforeInitialized);
