namespace Engine;

/// <summary>The procedural poses a <see cref="HumanoidRig"/> knows; clip names map onto them by keyword.</summary>
public enum RigClip
{
    Idle,
    Run,
    Fall,
    GetUp,
    Climb,
    Jump,
    Cheer,
    Bite,
    Scream,
    Death,

    /// <summary>A stuck survivor calling for help.</summary>
    Wave,

    /// <summary>Seated (riding in the helicopter).</summary>
    Sit,
}
