namespace Engine;

/// <summary>One contact or range change found in a crowd step, delivered after it.</summary>
internal struct CrowdEvent
{
    public CrowdEventKind Kind;
    public CrowdAgent A;
    public CrowdAgent B;
}
