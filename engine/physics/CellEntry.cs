namespace Engine;

/// <summary>A collider's presence in one column of a broad-phase grid; entries of a hash bucket are chained.</summary>
internal struct CellEntry
{
    public int Collider;
    public int Level;
    public int X;
    public int Z;
    public int Next;
}
