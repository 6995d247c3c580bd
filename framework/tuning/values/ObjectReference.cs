namespace Korvalet.Internal.Dosage;

/// <summary>A reference to an authored object by its identifier (the content path of an asset).</summary>
public readonly record struct ObjectReference(string Identifier)
{
    public override string ToString() => Identifier ?? string.Empty;
}
