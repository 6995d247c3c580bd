using System.Numerics;

namespace Engine;

/// <summary>A recorded play of a sound group (headless hosts keep these for tests).</summary>
public readonly record struct SoundPlay(string Group, string Sound, float Volume, float Pitch, bool Loop, bool Is3D, Vector3 Position, int Frame);
