/*
 * Supplies components, records and structs whose fields cover the kinds of value a clone has to
 * handle, from plain numbers to cycles and events. There is hardly any logic; what counts is each
 * field's declared type, its attributes and its initial value. A new instance starts with those
 * initial values, so a field that copying leaves untouched can be told from one that was written
 * whenever the source holds something else.
 */
using System.Numerics;

namespace Engine.Tests.Core.Instantiate;

// One component per kind of authored field; the clone tests fill them in and copy them both ways.
#pragma warning disable CS0649, CS0169, IDE0044

public enum CloneMode
{
    Off,
    On,
}

public sealed class PlainFields : Behaviour
{
    public int integer = 3;
    public float real;
    public double precise;
    public decimal money;
    public bool flag;
    public char letter;
    public string text = "init";
    /// <summary>
    /// Starts non-null, so a null copied from the source can be told from a field that was skipped.
    /// </summary>
    public string? nothing = "was set";
    public CloneMode mode;
    public Vector3 point;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int? maybe = 5;
    public Rect area;

    /// <summary>
    /// The attribute marks a private field as authored; Hidden gives other code access to it.
    /// </summary>
    [Authored]
    private int m_hidden;

    /// <summary>
    /// Each new instance gets 11 from the initializer, so any other value in a copy must have been
    /// carried over from the source.
    /// </summary>
    [NonSerialized]
    public int notAuthored = 11;

    public readonly int fixedAtBirth = 13;

    public int Hidden
    {
        get => m_hidden;
        set => m_hidden = value;
    }
}

public sealed class ReferenceFields : Behaviour
{
    public SceneObject? node;
    public Transform? transform;
    public Component? component;
    public ReferenceFields? peer;
    /// <summary>
    /// Declared as the base type, so only the object held at run time shows whether it is a node, a
    /// component or an asset.
    /// </summary>
    public EngineObject? any;
    public SceneObject? outside;
    public EngineObject? asset;
    public object? boxed;
}

public sealed class CollectionFields : Behaviour
{
    public List<int> numbers = new();
    public List<Vector3> points = new();
    public List<string> names = new();
    public List<Transform?> bones = new();
    public List<CloneRecord> records = new();
    public List<Anchor> anchors = new();
    /// <summary>
    /// Begins as an empty list, so that null in the source and an untouched field look different.
    /// </summary>
    public List<int>? missing = new();
    /// <summary>
    /// Array.Empty returns one instance per element type, so two components left at this value hold
    /// the very same array.
    /// </summary>
    public int[] counts = Array.Empty<int>();
    public Transform[] parts = Array.Empty<Transform>();
    public CloneRecord[] recordArray = Array.Empty<CloneRecord>();
    public NamedList? derivedList;
    public object? untyped;
    public Dictionary<string, int> table = new();
    public Dictionary<string, Transform?> lookup = new();
    public HashSet<string> tags = new();
    /// <summary>
    /// The comparer is part of the set's state: rebuilt with the default one, the set would accept
    /// "A" and "a" as two items.
    /// </summary>
    public HashSet<string> caseless = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// These two lists start out separate; only when one list is assigned to both fields does it
    /// matter whether a copy keeps them joined.
    /// </summary>
    public List<int> sharedA = new();
    public List<int> sharedB = new();
}

public sealed class RecordFields : Behaviour
{
    public CloneRecord record = new();
    /// <summary>
    /// The declared type is the base record, so a DerivedRecord stored here loses its special flag
    /// if a copy follows the field's type rather than the object's.
    /// </summary>
    public CloneRecord? polymorphic;
    /// <summary>
    /// Record fields can form a loop through CloneRecord.next, so whatever walks them has to
    /// remember what it has visited.
    /// </summary>
    public CloneRecord? cycle;
    public CloneRecord? sharedA;
    public CloneRecord? sharedB;
    public Anchor anchor;
    /// <summary>
    /// A nullable struct is boxed either as null or as a plain Anchor, so reflection never sees the
    /// Nullable wrapper in the value.
    /// </summary>
    public Anchor? maybeAnchor;
    public Weight weight;
    public NoDefaultRecord? noDefault;
    public Opaque? opaque;
}

public sealed class EventFields : Behaviour
{
    public AuthoredEvent fired = new();
    public AuthoredEvent<int> counted = new();

    public void Ping()
    {
    }
}

[Serializable]
public class CloneRecord
{
    public int count;
    public string label = "default";
    public List<float> values = new();
    public CloneRecord? next;
    public Transform? target;

    /// <summary>
    /// Set by the initializer: an instance made without running its constructor would show 0 here,
    /// not 21.
    /// </summary>
    [NonSerialized]
    public int constructed = 21;
}

[Serializable]
public sealed class DerivedRecord : CloneRecord
{
    public bool special;
}

/// <summary>A struct with a reference: copied by value, its reference remapped.</summary>
public struct Anchor
{
    public float weight;
    public Vector3 offset;
    public Transform? at;
}

/// <summary>A struct of plain values: copied as it is.</summary>
public struct Weight
{
    public float value;
    public Vector2 range;
}

/// <summary>
/// Marked serialisable but without a parameterless constructor, so it cannot be created by a plain
/// new() and then filled in.
/// </summary>
[Serializable]
public sealed class NoDefaultRecord
{
    public int size;

    public NoDefaultRecord(int size) => this.size = size;
}

/// <summary>Neither serialisable nor default-constructible: shared by the copy.</summary>
public sealed class Opaque
{
    public int size;

    public Opaque(int size) => this.size = size;
}

/// <summary>
/// Carries a field beside its items. Copying only the numbers into a new List&lt;int&gt; would lose
/// both the title and the type.
/// </summary>
public sealed class NamedList : List<int>
{
    public string title = string.Empty;
}

public sealed class CloneAsset : EngineObject
{
}
