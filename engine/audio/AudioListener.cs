namespace Engine;

/// <summary>Where 3D sounds are heard from (put it on the main camera); the latest enabled listener wins.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => SceneObject.World?.GetSystem<AudioSystem>().SetListener(this);

    protected override void OnDisable() => SceneObject.World?.FindSystem<AudioSystem>()?.ClearListener(this);
}
