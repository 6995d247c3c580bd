namespace Engine;

/// <summary>Marks a non-public field as authored: content files set it and instantiate copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
