/*
 * Checks how laser hits build up to damage ticks, and what becomes of the two halves left by a
 * killing tick. Hits raise a pawn's effect duration and frames without a hit lower it, so the
 * tests control the pattern of HitAndFrame, OnShot and idle frames closely. The halves are pooled
 * objects: they are found through Halves, told apart by IsBottom, and returned to the pool of the
 * template in their Source.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>The laser's damage ticks on pawns and the cut into two half corpses, with the halves' life cycle.</summary>
[Collection("Engine")]
public sealed class LaserPowerTests : IDisposable
{
    private readonly PowerWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private TestHost Host => m_world.Host;

    /// <summary>
    /// Includes inactive objects, so halves waiting in a pool are returned too; callers must filter
    /// on ActiveSelf.
    /// </summary>
    private HalfCorpse[] Halves() => Host.World.FindObjectsOfType<HalfCorpse>(includeInactive: true).ToArray();

    [Fact]
    public void HitEveryFrame_TheFirstTickComesAtTheThirdHit_AndCutsAnOrdinaryZombie()
    {
        m_world.Play();
        var zombie = m_world.World.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 5f));
        Host.Frame();

        m_world.HitAndFrame(zombie, ShotType.LASER);
        m_world.HitAndFrame(zombie, ShotType.LASER);
        Assert.Equal(EffectType.LASER, zombie.EffectType);
        Assert.True(zombie.SceneObject.ActiveSelf);
        // The marker sound comes with a damage tick, so silence here shows that two hits have only
        // built up the effect.
        Assert.False(Host.Played("hit_marker"));

        // Shot without a following frame, to show that the tick, the kill and the cut all happen
        // inside OnShot.
        zombie.OnShot(ShotType.LASER, Vector3.UnitZ, false);

        Assert.True(Host.Played("hit_marker"));
        Assert.False(zombie.SceneObject.ActiveSelf);
        Assert.Equal(1, m_world.Crowd.KilledZombie);
        Assert.Empty(m_world.Crowd.GetPawnsInTeam(Team.ZOMBIE));
        var halves = Halves();
        Assert.Equal(2, PowerWorld.ActiveCount(halves));
        Assert.Contains(halves, h => h.IsBottom && h.Source == m_world.World.Skin.BottomTemplate);
        Assert.Contains(halves, h => !h.IsBottom && h.Source == m_world.World.Skin.TopTemplate);
    }

    [Fact]
    public void AHitOnce_RunsDownWithoutDamage_AndHitsSpacedOutAccumulateMoreSlowly()
    {
        m_world.Play();
        var zombie = m_world.World.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 5f));
        Host.Frame();

        m_world.HitAndFrame(zombie, ShotType.LASER);
        Host.Frames(3);

        Assert.Equal(EffectType.NONE, zombie.EffectType);
        // The duration stops at zero instead of running below it, so a later hit starts from a
        // clean count.
        Assert.Equal(0f, zombie.EffectDuration);
        Assert.Equal(0.1f, zombie.Life, 5);

        // A hit every other frame: each gap takes back what the hit gave.
        for (var i = 0; i < 6; i++)
        {
            m_world.HitAndFrame(zombie, ShotType.LASER);
            Host.Frame();
        }

        // Six hits, twice the number that kills in consecutive frames, have not dealt a single
        // tick.
        Assert.True(zombie.SceneObject.ActiveSelf);
        Assert.Equal(0.1f, zombie.Life, 5);
    }

    [Fact]
    public void AMiniBossWithTenLife_NeedsTwentyTicks()
    {
        m_world.Play();
        var boss = m_world.World.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 5f), sizeIndex: 1);
        Assert.Equal(10f, boss.Life);
        Host.Frame();

        var hits = 0;
        // The limit of 200 ends the loop if the boss never dies; the count check below then fails
        // instead of the test hanging.
        while (boss.SceneObject.ActiveSelf && hits < 200)
        {
            m_world.HitAndFrame(boss, ShotType.LASER);
            hits++;
        }

        // Three hits a tick at 60 frames a second.
        Assert.Equal(60, hits);
        Assert.False(boss.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCut_CopiesThePoseOntoTheHalves_PlacesThemAtTheHips_AndThrowsThemApart()
    {
        m_world.Play();
        var zombie = m_world.World.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 5f));
        Host.Frame();
        // Body 0 is the hips, with a thigh as child 0 and the chest as child 2. Each half has its
        // own hips, where the matching bone is child 0, so the checks below compare different
        // indices.
        var hips = zombie.RagdollBodies[0].Transform;
        var chestTurn = MathX.Euler(35f, 0f, 10f);
        var thighTurn = MathX.Euler(-50f, 0f, 0f);
        hips.GetChild(2).LocalRotation = chestTurn;
        hips.GetChild(0).LocalRotation = thighTurn;
        // Saved now because the zombie is switched off by the cut.
        var hipsAt = hips.Position;

        for (var i = 0; i < 3; i++)
        {
            zombie.OnShot(ShotType.LASER, Vector3.UnitZ, false);
            // No frame runs after the cut, so pose and position are read before physics moves the
            // halves.
            if (zombie.SceneObject.ActiveSelf)
            {
                Host.Frame();
            }
        }

        var halves = Halves();
        var top = Array.Find(halves, h => !h.IsBottom && h.SceneObject.ActiveSelf)!;
        var bottom = Array.Find(halves, h => h.IsBottom && h.SceneObject.ActiveSelf)!;
        AssertClose(chestTurn, top.Hips!.Transform.GetChild(0).LocalRotation);
        AssertClose(thighTurn, bottom.Hips!.Transform.GetChild(0).LocalRotation);
        Assert.True(Vector3.Distance(hipsAt, top.Hips.Transform.Position) < 0.01f, $"{hipsAt} {top.Hips.Transform.Position}");
        Assert.True(Vector3.Distance(hipsAt, bottom.Hips.Transform.Position) < 0.01f);

        // The throw shows up as velocity only once frames have run.
        Host.Frames(2);
        Assert.True(top.Hips.Velocity.Length() > 1f, $"{top.Hips.Velocity} {top.Hips.IsKinematic} {top.Hips.Mass}");
        Assert.True(bottom.Hips.Velocity.Length() > 1f);
    }

    [Fact]
    public void Halves_DissolveFromSixSeconds_AndGoBackToTheirPoolAtEight_OrAtOnceInTheLobby()
    {
        m_world.Play();
        var first = CutOne(new Vector3(0f, 0f, 5f));

        Host.Seconds(6.9f);
        // At 6.9 s the halves are 0.9 s into a two-second dissolve, about 45% through, hence a
        // range around the middle. The next 1.2 s take them past eight.
        Assert.All(first, h => Assert.InRange(h.Dissolve, 0.4f, 0.6f));
        Host.Seconds(1.2f);
        Assert.All(first, h => Assert.False(h.SceneObject.ActiveSelf));
        Assert.Contains(first[0].SceneObject, MasterPool.GetAllObjectsInPool(first[0].Source!));

        var second = CutOne(new Vector3(1f, 0f, 5f));
        // Leaving play sends fresh halves back on the next frame, long before their eight seconds
        // are up.
        m_world.World.Game.SetState(QEGameState.LOBBY);
        Host.Frame();
        Assert.All(second, h => Assert.False(h.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AHalf_GoesBackToThePoolItCameFrom_AfterASkinChange_OrIsDestroyedWhenThatPoolIsGone()
    {
        m_world.Play();
        var halves = CutOne(new Vector3(0f, 0f, 5f));
        var top = Array.Find(halves, h => !h.IsBottom)!;
        var bottom = Array.Find(halves, h => h.IsBottom)!;
        var skin = m_world.World.Skin;
        var original = top.Source!;

        // Another skin whose halves are other templates.
        var other = new RSkinItem { SurvivorTemplate = skin.SurvivorTemplate, ZombieTemplate = skin.ZombieTemplate, TopTemplate = skin.BottomTemplate, BottomTemplate = skin.TopTemplate };
        // The new skin has the top and bottom templates swapped, so a half returned by the current
        // skin would land in the wrong pool. Going by its own Source, the top still reaches the
        // original one.
        m_world.Crowd.OnSkinChanged(SkinCategory.PAWN_SKIN, other);

        top.Unspawn();
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.Contains(top.SceneObject, MasterPool.GetAllObjectsInPool(original));

        MasterPool.DestroyPool(bottom.Source!);
        bottom.Unspawn();
        // The check waits a frame for the destruction to take effect.
        Host.Frame();
        Assert.False(EngineObject.IsAlive(bottom));
    }

    /// <summary>
    /// Kills one ordinary zombie with the laser and returns just the two halves of that cut. Halves
    /// already active are noted first and left out, which matters when an earlier cut is still
    /// lying in the world.
    /// </summary>
    private HalfCorpse[] CutOne(Vector3 position)
    {
        var zombie = m_world.World.Spawn(Team.ZOMBIE, position);
        Host.Frame();
        var before = new HashSet<HalfCorpse>();
        foreach (var half in Halves())
        {
            if (half.SceneObject.ActiveSelf)
            {
                before.Add(half);
            }
        }

        for (var i = 0; i < 3 && zombie.SceneObject.ActiveSelf; i++)
        {
            m_world.HitAndFrame(zombie, ShotType.LASER);
        }

        var cut = Array.FindAll(Halves(), h => h.SceneObject.ActiveSelf && !before.Contains(h));
        Assert.Equal(2, cut.Length);
        return cut;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.999 allows about 5 degrees of difference.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.999f, $"expected {expected}, got {actual}");
}
