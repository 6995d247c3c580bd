#pragma warning disable CA2211 // The publisher's generated variables class: public static fields by design.

/// <summary>
/// The remote-variables class the publisher's SDK generates for the game. The stand-in SDK fetches nothing, so
/// the override texts stay empty; values to try go in remote_values.json in the data folder.
/// </summary>
public static class KVB
{
    public static string? DOSAGE_DEFAULTS;
    public static string? DOSAGE_SETUP;
}
