namespace Engine.Sdk;

/// <summary>
/// One remote variable: a public static field of the generated class (its declared type and value), or an
/// entry of the overrides file (string, bool, long or double).
/// </summary>
public sealed record RemoteVariable(string Name, Type DeclaredType, object? Value, bool FromOverridesFile);
