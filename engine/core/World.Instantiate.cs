using System.Numerics;

namespace Engine;

public sealed partial class World
{
    /// <summary>
    /// Copies <paramref name="original"/> (a template or a live object) into the world under
    /// <paramref name="parent"/> (or as a root of the active scene) with its local pose. Active copies are
    /// created and enabled before this returns; they start before their first update.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = Cloner.CloneTree(original, original.Name + "(Clone)");
        Activate(copy, ActiveScene, parent);
        return copy;
    }

    /// <summary>Copies <paramref name="original"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.CloneTree(original, original.Name + "(Clone)");
        var localPosition = parent == null ? position : Vector3.Transform(position, parent.WorldToLocalMatrix);
        var localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        copy.Transform.SetLocal(localPosition, localRotation, copy.Transform.LocalScale);
        Activate(copy, ActiveScene, parent);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        return FindMatching(original, copy);
    }

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(original.SceneObject, position, rotation, parent);
        return FindMatching(original, copy);
    }

    private static T FindMatching<T>(T original, SceneObject copy)
        where T : Component
    {
        var index = 0;
        foreach (var c in original.SceneObject.Components)
        {
            if (c == original)
            {
                break;
            }

            if (c.GetType() == original.GetType())
            {
                index++;
            }
        }

        foreach (var c in copy.Components)
        {
            if (c.GetType() == original.GetType())
            {
                if (index == 0)
                {
                    return (T)c;
                }

                index--;
            }
        }

        throw new InvalidOperationException($"Copy of {original.GetType().Name} not found");
    }
}
