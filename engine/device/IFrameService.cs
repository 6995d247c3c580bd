namespace Engine.Device;

/// <summary>A stand-in that needs a call every frame (after the updates) from its services system.</summary>
internal interface IFrameService
{
    void Tick();
}
