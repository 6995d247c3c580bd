namespace Bench;

/// <summary>The animated model of a bench pawn, as the steering sees it.</summary>
internal interface IPawnLook
{
    void SetRunning(bool running);
}
