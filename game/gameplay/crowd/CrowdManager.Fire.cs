using System.Numerics;
using Korvalet;
using QuenLib;

public sealed partial class CrowdManager
{
    /// <summary>Zombies closer than this (squared, 0.5 apart) catch fire from each other.</summary>
    public const float FIRE_SPREAD_SQR_DISTANCE = 0.25f;

    private readonly List<Pawn> m_fireSpreadBuffer = new(PAWN_SET_CAPACITY);

    /// <summary>
    /// In play with the fire power: every zombie burning past the spreading delay sets the zombies touching it
    /// alight (those not burning for good yet). Runs over a copy of the zombie set, so a zombie that a spreading
    /// step kills leaves the set without disturbing the pass.
    /// </summary>
    public void SpreadFire()
    {
        if (State != QEGameState.INGAME || (SingletonHelper.Get<InputController>()?.BulletType ?? BulletType.RAYCAST) != BulletType.FIRE)
        {
            return;
        }

        var zombies = m_fireSpreadBuffer;
        zombies.Clear();
        foreach (var pawn in PawnSets[(int)Team.ZOMBIE])
        {
            zombies.Add(pawn);
        }

        var delay = Dosage.FireRepartitionDelay.GetValue();
        var hold = Dosage.FireHoldDuration.GetValue();
        var amount = Engine.Time.TimeScale * Dosage.FireRepartitionForce.GetValue();
        for (var a = 0; a < zombies.Count; a++)
        {
            var source = zombies[a];
            if (source.EffectType != EffectType.FIRE || source.LastEffectDuration <= 0f || source.EffectDuration <= delay)
            {
                continue;
            }

            var position = source.Transform.Position;
            for (var b = 0; b < zombies.Count; b++)
            {
                var target = zombies[b];
                if (target.EffectDuration <= hold && Vector3.DistanceSquared(target.Transform.Position, position) < FIRE_SPREAD_SQR_DISTANCE)
                {
                    target.ApplyFire(amount);
                }
            }
        }

        zombies.Clear();
    }
}
