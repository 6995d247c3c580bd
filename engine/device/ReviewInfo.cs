namespace Engine.Device;

/// <summary>A prepared review flow; it can be launched once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id)
    {
        Id = id;
    }

    public int Id { get; }

    public bool IsUsed { get; internal set; }
}
