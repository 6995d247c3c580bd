namespace QuenLib;

/// <summary>Base of the saved records; each format version has its own record types.</summary>
public abstract class ISaveData
{
    /// <summary>This record in the format of the next version, or none when it cannot be converted.</summary>
    public virtual ISaveData? Upgrade() => null;
}
