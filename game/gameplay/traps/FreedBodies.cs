using Engine;

/// <summary>Releases what a trap held: clears the constraints of every body under an object.</summary>
internal static class FreedBodies
{
    public static void Free(SceneObject? holder)
    {
        if (holder == null)
        {
            return;
        }

        foreach (var body in holder.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.Constraints = RigidbodyConstraints.None;
            body.WakeUp();
        }
    }

    public static void Recolor(LineRenderer? line, Color color)
    {
        if (line != null)
        {
            line.startColor = color;
            line.endColor = color;
        }
    }
}
