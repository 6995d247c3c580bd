using System.Globalization;
using Engine;
using Korvalet.Internal.Dosage;

namespace Korvalet;

/// <summary>
/// A reference to an engine object by its stable id, resolved through <see cref="ObjectStorage"/>. Only the id
/// is stored; the resolved object is a cache. Two references are equal when their ids are (no id equals no id).
/// </summary>
public struct ObjectReference : IEquatable<ObjectReference>
{
    private string? _guid;
    private EngineObject? obj;

    public ObjectReference(string? guid)
    {
        _guid = guid;
        obj = null;
    }

    /// <summary>A reference to <paramref name="target"/>: its id in the object storage, else its asset id.</summary>
    public ObjectReference(EngineObject? target)
    {
        obj = EngineObject.IsAlive(target) ? target : null;
        _guid = obj == null ? null : ObjectStorage.Get()?.GetId(obj) ?? obj.AssetId;
    }

    /// <summary>The id; setting another id drops the resolved object.</summary>
    public string? guid
    {
        readonly get => _guid;
        set
        {
            if (!SameId(_guid, value))
            {
                obj = null;
                _guid = value;
            }
        }
    }

    /// <summary>
    /// None without an id; the resolved object while it still exists; otherwise the object stored under the id in
    /// <see cref="ObjectStorage.Get"/>, or none (looked up each time, not cached).
    /// </summary>
    public readonly EngineObject? target
    {
        get
        {
            if (string.IsNullOrEmpty(_guid))
            {
                return null;
            }

            if (EngineObject.IsAlive(obj))
            {
                return obj;
            }

            return ObjectStorage.Get()?.GetObject(_guid);
        }
    }

    public static implicit operator EngineObject?(ObjectReference reference) => reference.target;

    public static implicit operator ObjectReference(EngineObject? target) => new(target);

    public static bool operator ==(ObjectReference left, ObjectReference right) => left.Equals(right);

    public static bool operator !=(ObjectReference left, ObjectReference right) => !left.Equals(right);

    public readonly bool Equals(ObjectReference other) => SameId(_guid, other._guid);

    public override readonly bool Equals(object? other) => other is ObjectReference reference && Equals(reference);

    public override readonly int GetHashCode() => string.IsNullOrEmpty(_guid) ? 0 : StringComparer.Ordinal.GetHashCode(_guid);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "ObjectReference ({0})", _guid);

    private static bool SameId(string? a, string? b) =>
        string.IsNullOrEmpty(a) ? string.IsNullOrEmpty(b) : string.Equals(a, b, StringComparison.Ordinal);
}
