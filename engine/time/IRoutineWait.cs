namespace Engine;

/// <summary>A custom wait a routine can yield: polled once per frame in the routine pass until it stops waiting.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
