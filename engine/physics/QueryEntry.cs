namespace Engine;

/// <summary>A collider filed in a query-grid column, with the heights it was filed at, so a query skips it without touching it.</summary>
internal struct QueryEntry
{
    public Collider Collider;
    public float MinY;
    public float MaxY;
}
