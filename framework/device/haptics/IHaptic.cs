namespace Korvalet.Internal.Strumel.Feel;

/// <summary>Something that can be felt.</summary>
public interface IHaptic
{
    void Play();
}
