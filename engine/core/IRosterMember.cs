namespace Engine;

/// <summary>Something that knows its slot in an <see cref="IndexedRoster{T}"/> (-1 when in none).</summary>
internal interface IRosterMember
{
    int RosterIndex { get; set; }
}
