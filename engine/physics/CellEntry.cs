namespace Engine;

/// <summary>A collider's presence in one broad-phase grid cell; entries of a hash bucket are chained.</summary>
internal struct CellEntry
{
    public int Collider;
    public int X;
    public int Y;
    public int Z;
    public int Next;
}
