namespace Engine;

/// <summary>A system that keeps data derived from world poses and must learn which transforms moved.</summary>
internal interface ITransformObserver
{
    void OnTransformDirty(Transform transform);
}
