/*
 * Supplies the components, records, structs and assets that the content tests name in their JSON.
 * JSON keys are matched to field names, so renaming a type or field here breaks the inline content
 * that uses it. ValueProbe covers plain values and collections, while Linker and LinkSettings
 * cover references between objects and assets. Linker also logs its calls and lifecycle callbacks,
 * which lets a test see what ran on a template and what ran on a copy.
 */
using System.Numerics;

namespace Engine.Tests.Content;

// Component, record and asset types that the content tests author by name. The loader sets their fields.
#pragma warning disable CS0649

internal enum ProbeMode
{
    Idle,
    Run,
    Fly,
}

/// <summary>
/// The members are separate bits, so they can be combined: Red with Blue is 1 + 4 = 5.
/// </summary>
[Flags]
internal enum ProbeFlags
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}

[Serializable]
internal class ProbeRecord
{
    public int count;
    public string label = "default";
    public List<float> values = new();
    /// <summary>
    /// The record can hold another of its own type, so authored records can nest to some depth.
    /// </summary>
    public ProbeRecord? next;
}

/// <summary>
/// Fits wherever a ProbeRecord is declared, such as ValueProbe.m_polymorphic, and adds a field that
/// the base type lacks.
/// </summary>
[Serializable]
internal sealed class SpecialRecord : ProbeRecord
{
    public bool special;
}

/// <summary>
/// Cannot be constructed itself, so a field of this type needs a concrete derived type to hold a
/// value.
/// </summary>
[Serializable]
internal abstract class AbstractRecord
{
    public int size;
}

internal struct ProbePoint
{
    public float weight;
    public Vector3 offset;
    public Transform? anchor;
}

internal sealed class ValueProbe : Behaviour
{
    public int m_int;
    public long m_long;
    public float m_float;
    public double m_double;
    public bool m_bool;
    public string m_string = string.Empty;
    public byte m_byte;
    public char m_char;
    /// <summary>
    /// Starting at 5 makes an authored null distinguishable from a key that was left out.
    /// </summary>
    public int? m_nullable = 5;
    public ProbeMode m_mode;
    public ProbeFlags m_flags;
    public Vector2 m_v2;
    public Vector3 m_v3;
    public Vector4 m_v4;
    public Quaternion m_euler;
    public Quaternion m_quaternion;
    public Color m_hex;
    public Color m_hexAlpha;
    public Color m_rgba;
    public Color32 m_color32;
    public List<int> m_list = new();
    public string[] m_names = Array.Empty<string>();
    public List<Vector3> m_points = new();
    public HashSet<string> m_set = new();
    public Dictionary<string, int> m_counts = new();
    public Dictionary<ProbeMode, float> m_speeds = new();
    /// <summary>
    /// The count of 7 differs from the type's own default of 0, so a record filled in place can be
    /// told from a new one.
    /// </summary>
    public ProbeRecord m_record = new() { count = 7 };
    public ProbeRecord? m_polymorphic;
    public AbstractRecord? m_abstract;
    public ProbePoint m_point;
    public List<ProbeRecord> m_records = new();
    public Curve m_curve = new();
    public Gradient m_gradient = new();
    /// <summary>
    /// The declared type gives no hint of which kind of value to build.
    /// </summary>
    public object? m_object;
    public Rect m_rect;

    /// <summary>
    /// The attribute opts a private field into authoring; Hidden lets tests read the result.
    /// </summary>
    [Authored]
    private int m_hidden;

    [NonSerialized]
    public int m_notAuthored;

#pragma warning disable CS0169, IDE0044 // Present so the error for a private field can be tested.
    private int m_private;
#pragma warning restore CS0169, IDE0044

    public int Hidden => m_hidden;

    public int Property { get; set; }
}

internal sealed class Linker : Behaviour
{
    public SceneObject? m_object;
    public Transform? m_transform;
    public Linker? m_linker;
    public Component? m_component;
    public ValueProbe? m_probe;
    public EngineObject? m_any;
    public List<Linker> m_list = new();
    public ProbePoint m_point;
    public LinkSettings? m_settings;
    public SceneObject? m_template;
    public Linker? m_templateLinker;
    public TextAsset? m_text;
    public Sprite? m_sprite;
    public AuthoredEvent m_event = new();
    public AuthoredEvent<int> m_intEvent = new();

    /// <summary>
    /// Holds the bound calls in the order they ran, with their arguments, so a single list
    /// comparison checks both.
    /// </summary>
    [NonSerialized]
    public List<string> Calls = new();

    [NonSerialized]
    public int CreatedCount;

    [NonSerialized]
    public int StartedCount;

    public void Ping() => Calls.Add("Ping");

    public void Say(string text) => Calls.Add("Say " + text);

    public void Add(int amount) => Calls.Add("Add " + amount);

    /// <summary>
    /// The enum is logged by name, so ProbeMode.Run gives "Switch Run".
    /// </summary>
    public void Switch(ProbeMode mode) => Calls.Add("Switch " + mode);

    protected override void OnCreated() => CreatedCount++;

    protected override void OnStart() => StartedCount++;
}

/// <summary>A plain component (no enabled flag) whose own field is called "enabled".</summary>
internal sealed class PlainPart : Component
{
    public bool enabled;
    public string type = string.Empty;
}

internal sealed class ThrowingPart : Component
{
    public ThrowingPart()
    {
        throw new InvalidOperationException("boom");
    }
}

internal sealed class LinkSettings : SettingsAsset
{
    public int m_level;
    public Linker? m_pawn;
    public LinkSettings? m_other;
    public List<ProbeMode> m_modes = new();

    [NonSerialized]
    public int LoadedCalls;

    /// <summary>
    /// Starts at -1 so that a callback that has not run differs from one that saw an unset level of
    /// 0.
    /// </summary>
    [NonSerialized]
    public int LevelWhenLoaded = -1;

    protected override void OnLoaded()
    {
        LoadedCalls++;
        // Copies the level as it stands during the callback, which shows whether the fields were
        // filled before it ran.
        LevelWhenLoaded = m_level;
    }
}

internal sealed class FancySprite : Sprite
{
    public float glow;
}
