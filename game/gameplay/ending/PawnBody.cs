using Engine;

/// <summary>The end-of-route triggers react to pawn bodies: a non-trigger collider whose attached body carries a pawn.</summary>
internal static class PawnBody
{
    /// <summary>The pawn whose body <paramref name="other"/> is, or none.</summary>
    public static Pawn? Of(Collider other)
    {
        if (other.IsTrigger)
        {
            return null;
        }

        var body = other.AttachedRigidbody;
        return body != null ? body.GetComponent<Pawn>() : null;
    }
}
