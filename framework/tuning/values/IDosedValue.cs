namespace Korvalet.Internal.Dosage;

/// <summary>Untyped access to a tunable for the registry's wrapper; nothing else writes these members.</summary>
internal interface IDosedValue
{
    Type EnclosedType { get; }

    Type EntryType { get; }

    Array Data { get; set; }

    DosedValueType Type { get; set; }

    bool Interpolate { get; set; }

    void FireSync();

    /// <summary>Restores the constructor's kind, entries and flag and drops every callback (a fresh run).</summary>
    void ResetToDefault();
}
