namespace Engine;

/// <summary>Drives a world: feeds input, steps frames, draws (or not).</summary>
public interface IHost : IDisposable
{
    World World { get; }

    /// <summary>Runs one frame.</summary>
    void Frame();
}
