namespace Engine;

/// <summary>What a grid query does with each candidate collider (a struct, so the walk is specialised and allocates nothing).</summary>
internal interface IColliderVisitor
{
    /// <summary>Distance along a sweep past which nothing more is wanted.</summary>
    float Limit { get; }

    /// <summary>Tests one candidate; false ends the query.</summary>
    bool Visit(Collider collider);
}
