namespace Engine;

/// <summary>A collider's presence in one broad-phase grid column; entries of a hash bucket are chained.</summary>
internal struct CellEntry
{
    public int Collider;
    public int X;
    public int Z;
    public int Next;
}
