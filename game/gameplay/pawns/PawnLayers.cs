using Engine;

/// <summary>
/// Names the gameplay's physics layers and sets their collision matrix once per world, before the first scene.
/// Bullet holes and the pawns' animation colliders are only there for rays and look-ups: they touch nothing.
/// </summary>
public static class PawnLayers
{
    public const string SURVIVOR = "Survivor";
    public const string ZOMBIE = "Zombie";
    public const string NEUTRAL = "Neutral";
    public const string BULLET_HOLE = "BulletHole";
    public const string PAWN_ANIMATION = "PawnAnimation";
    public const string BOSS = "Boss";
    public const string LAST_SURVIVOR = "LastSurvivor";

    public const int BULLET_HOLE_LAYER = 14;

    /// <summary>Rays hit colliders on this layer and nothing collides with them: an opened barricade stays shootable.</summary>
    public const int SHOT_ONLY_LAYER = BULLET_HOLE_LAYER;

    [EngineStart(EngineStartPhase.BeforeFirstScene)]
    public static void Register()
    {
        LayerMask.SetLayerName(Pawn.SURVIVOR_LAYER, SURVIVOR);
        LayerMask.SetLayerName(Pawn.ZOMBIE_LAYER, ZOMBIE);
        LayerMask.SetLayerName(Pawn.NEUTRAL_LAYER, NEUTRAL);
        LayerMask.SetLayerName(BULLET_HOLE_LAYER, BULLET_HOLE);
        LayerMask.SetLayerName(Pawn.ANIMATION_LAYER, PAWN_ANIMATION);
        LayerMask.SetLayerName(Pawn.BOSS_LAYER, BOSS);
        LayerMask.SetLayerName(Pawn.LAST_SURVIVOR_LAYER, LAST_SURVIVOR);

        var physics = World.Current?.GetSystem<PhysicsWorld>();
        if (physics == null)
        {
            return;
        }

        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            physics.IgnoreLayerCollision(BULLET_HOLE_LAYER, layer);
            physics.IgnoreLayerCollision(Pawn.ANIMATION_LAYER, layer);
        }
    }
}
