using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Pays every zombie kill on the spot: the per-kill reward (more for a head shot) goes into the level's coin
/// purse while playing. Registered as the single instance when created.
/// </summary>
public sealed class PlusOneFXManager : Behaviour
{
    /// <summary>Kills reported, in any state (each would show its label).</summary>
    public int KillsShown { get; private set; }

    public void SpawnFXAtWorldPos(Vector3 pos, bool isHeadshot)
    {
        KillsShown++;
        if (SingletonHelper.Get<QGameManager>()?.State != QEGameState.INGAME)
        {
            return;
        }

        var reward = isHeadshot ? Dosage.DollarEarnedByHeadshot.GetValue() : Dosage.DollarEarnedByZombie.GetValue();
        SingletonHelper.Get<LevelManager>()?.AddZombieMoney(reward);
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, false);
}
