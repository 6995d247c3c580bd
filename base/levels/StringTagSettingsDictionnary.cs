/*
 * Wraps a dictionary keyed by level tag; LevelMapSlot looks a tag up here, and a miss leaves the
 * slot with its numbered face.
 */
using System.Diagnostics.CodeAnalysis;

namespace QuenLib;

/// <summary>Level-map icons by level tag (authored as <c>{ "Entries": { "boss": { ... } } }</c>).</summary>
public sealed class StringTagSettingsDictionnary
{
    public Dictionary<string, LevelMapTagSettings> Entries = new();

    public int Count => Entries.Count;

    public LevelMapTagSettings this[string tag]
    {
        // Throws KeyNotFoundException for an absent tag, while the setter adds or replaces; use
        // TryGetValue when the tag may have no icons.
        get => Entries[tag];
        set => Entries[tag] = value;
    }

    public bool ContainsKey(string tag) => Entries.ContainsKey(tag);

    public bool TryGetValue(string tag, [MaybeNullWhen(false)] out LevelMapTagSettings settings) => Entries.TryGetValue(tag, out settings);
}
