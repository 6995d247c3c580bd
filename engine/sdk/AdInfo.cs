namespace Engine.Sdk;

/// <summary>What an advertisement event is about: its type, placement and, for failures, the reason.</summary>
public sealed record AdInfo(AdType Type, string Placement, string? Error = null);
