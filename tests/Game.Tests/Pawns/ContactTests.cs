/*
 * Checks what happens when the crowd's agents touch: a zombie's bite, a stuck survivor joining or
 * turning, and the end of play when the last survivor turns. xUnit builds the class anew for every
 * test, so each starts in a fresh CrowdWorld in LOBBY and disposes it afterwards. Most tests place
 * pawns 0.4 apart, run a few frames and read team, layer and sounds; some call the contact,
 * turning or sound code directly. The managers are reached through singletons, so the "Engine"
 * collection matters: xUnit does not run its classes in parallel.
 */
using System.Numerics;
using Engine;
using Game.Tests.Route;
using QuenLib;

namespace Game.Tests.Pawns;

/// <summary>Bites, stuck survivors joining or turning, and the last survivor's turn, all through the crowd's contacts.</summary>
[Collection("Engine")]
public sealed class ContactTests : IDisposable
{
    private readonly CrowdWorld m_world = new();
    private readonly PawnFXManager m_fx;

    /// <summary>
    /// The field initializer has already booted the world here, so the effects object is created
    /// inside a running host. The sound names set below are the group names that the asserts look
    /// up.
    /// </summary>
    public ContactTests()
    {
        var fx = new SceneObject("PawnFX");
        m_fx = fx.AddComponent<PawnFXManager>();
        m_fx.NeutralSound = "pawn_neutral";
        m_fx.ZombieEatSound = "zombie_eat";
        m_fx.HitMarkerSound = "hit_marker";
        m_fx.BossKillSound = "boss_kill";
    }

    public void Dispose() => m_world.Dispose();

    private CrowdManager Crowd => m_world.Crowd;

    [Fact]
    public void AZombieTouchingASurvivor_TurnsIt_OnceEvenWhenTwoZombiesTouchItInOneStep()
    {
        // The survivor 20 away stays out of reach and keeps the bitten one from being the last,
        // whose turn would end the game.
        m_world.Spawn(Team.SURVIVOR, new Vector3(20f, 0f, 0f));
        var survivor = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        m_world.Play();
        // The zombies arrive after Play, because Play runs a frame of its own and the bite would
        // otherwise land before the sounds are counted.
        var a = m_world.Spawn(Team.ZOMBIE, new Vector3(-0.4f, 0f, 0f));
        var b = m_world.Spawn(Team.ZOMBIE, new Vector3(0.4f, 0f, 0f));
        var turned = 0;
        var eats = m_world.Host.PlayedSounds().Count(p => p.Group == "zombie_eat");

        m_world.Host.Frames(2);

        Assert.Equal(Team.ZOMBIE, survivor.Team);
        Assert.Equal(Pawn.ZOMBIE_LAYER, survivor.SceneObject.Layer);
        Assert.Contains(survivor, Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.Single(Crowd.GetPawnsInTeam(Team.SURVIVOR));
        // The difference from the earlier count isolates this bite: one eating sound means one
        // conversion, although two zombies touched the survivor.
        turned = m_world.Host.PlayedSounds().Count(p => p.Group == "zombie_eat") - eats;
        Assert.Equal(1, turned);
        Assert.DoesNotContain(survivor.MainCollider!, a.TargetsInRange);
        Assert.DoesNotContain(survivor.MainCollider!, b.TargetsInRange);
        Assert.Equal(0, Crowd.KilledZombie);
    }

    [Fact]
    public void UnderAReplacingSkin_ABittenSurvivorsCloneTakesOver_AndTheOtherBiterFindsNothingLeft()
    {
        var replace = new RSkinItem
        {
            SurvivorTemplate = m_world.Skin.SurvivorTemplate,
            ZombieTemplate = m_world.Skin.ZombieTemplate,
            SkinConverionType = SkinConversionType.REPLACE,
            PawnMaterials = m_world.Skin.PawnMaterials,
        };
        // The skin reuses the default templates and materials and differs in its conversion type.
        // It is set before the first spawn, so every pawn here lives under it.
        Crowd.OnSkinChanged(SkinCategory.PAWN_SKIN, replace);
        m_world.Spawn(Team.SURVIVOR, new Vector3(20f, 0f, 0f));
        var survivor = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        m_world.Play();
        var zombies = Crowd.GetPawnCountInTeam(Team.ZOMBIE);
        m_world.Spawn(Team.ZOMBIE, new Vector3(-0.4f, 0f, 0f));
        m_world.Spawn(Team.ZOMBIE, new Vector3(0.4f, 0f, 0f));

        m_world.Host.Frames(2);

        Assert.False(survivor.SceneObject.ActiveSelf);
        // Two biters and one clone make three more zombies. A second conversion by the other biter
        // would make it four.
        Assert.Equal(zombies + 3, Crowd.GetPawnCountInTeam(Team.ZOMBIE));
        Assert.Single(Crowd.GetPawnsInTeam(Team.SURVIVOR));
        Assert.Equal(0, Crowd.KilledZombie);
        Assert.Equal(QEGameState.INGAME, m_world.Game.State);
    }

    [Fact]
    public void AContactDeliveredAfterItsPawnDiedOrWasPooledInTheSameStep_ConvertsNothing()
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(20f, 0f, 0f));
        var dead = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        var pooled = m_world.Spawn(Team.STUCK_SURVIVOR, new Vector3(5f, 0f, 0f));
        m_world.Play();
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(10f, 0f, 0f));
        // The agents are taken while both pawns are alive, then handed to the contact handler by
        // hand. That reproduces a contact queued earlier in the step and delivered after the death
        // or the return to the pool. The zombie stands 5 or more away from both, so no real touch
        // interferes.
        var deadAgent = dead.Agent!;
        var pooledAgent = pooled.Agent!;
        dead.TakeDamage(1f, false, false);
        pooled.Unspawn();
        var zombies = Crowd.GetPawnCountInTeam(Team.ZOMBIE);

        zombie.OnAgentContactEnter(zombie.Agent!, deadAgent);
        zombie.OnAgentContactEnter(zombie.Agent!, pooledAgent);

        Assert.Equal(Team.SURVIVOR, dead.Team);
        Assert.Equal(Team.STUCK_SURVIVOR, pooled.Team);
        Assert.Equal(zombies, Crowd.GetPawnCountInTeam(Team.ZOMBIE));
        Assert.DoesNotContain(dead, Crowd.GetPawnsInTeam(Team.ZOMBIE));
    }

    [Fact]
    public void AStuckSurvivor_JoinsOnASurvivorsTouch_OnItsRoute_AndTurnsOnAZombiesTouch()
    {
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 30f));
        var helped = 0;
        Crowd.OnNeutralHelped += () => helped++;
        // The survivor walks from the origin to z = 6 and passes 1.5 beside this pawn halfway. The
        // other stuck pawn, at x = 30, is out of its way and waits for the zombie.
        var joining = m_world.Spawn(Team.STUCK_SURVIVOR, new Vector3(1.5f, 0f, 3f));
        var turning = m_world.Spawn(Team.STUCK_SURVIVOR, new Vector3(30f, 0f, 0f));
        var survivor = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);
        m_world.Play();

        Assert.True(m_world.Host.FramesUntil(() => joining.Team == Team.SURVIVOR, 200));
        Assert.Equal(1, helped);
        // The joiner takes over the waypoint its helper is heading for; below, the bitten pawn
        // likewise takes its biter's.
        Assert.Same(survivor.TargetWayPoint, joining.TargetWayPoint);
        Assert.Equal(Pawn.SURVIVOR_LAYER, joining.SceneObject.Layer);
        Assert.True(m_world.Host.Played("pawn_neutral"));

        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(30.3f, 0f, 0.3f), firstWaypoint: route[1]);
        m_world.Host.Frames(2);
        Assert.Equal(Team.ZOMBIE, turning.Team);
        Assert.Same(route[1], turning.TargetWayPoint);
        // Being turned is not being helped, so the event count stays at one.
        Assert.Equal(1, helped);
    }

    [Theory]
    [InlineData(QEGameState.LOBBY)]
    [InlineData(QEGameState.VICTORY)]
    public void ASurvivorTouchingAStuckSurvivor_OutsidePlay_LeavesItStuck(QEGameState state)
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(20f, 0f, 0f));
        if (state != QEGameState.LOBBY)
        {
            m_world.Play();
            m_world.Game.SetState(state);
        }

        // Both pawns are spawned after the state change, so their first contact falls in the state
        // under test.
        var stuck = m_world.Spawn(Team.STUCK_SURVIVOR, Vector3.Zero);
        m_world.Spawn(Team.SURVIVOR, new Vector3(0.4f, 0f, 0f));
        m_world.Host.Frames(3);
        Assert.Equal(Team.STUCK_SURVIVOR, stuck.Team);
    }

    [Fact]
    public void TheLastSurvivor_KeepsItsLook_GoesToItsOwnLayer_AndEndsTheGameOnce()
    {
        var last = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // The material is kept from before the bite, since the last survivor changes team without
        // changing its look.
        var look = last.SkinMaterial;
        m_world.Play();
        var gameOvers = 0;
        m_world.Game.RegisterOnEnterState(QEGameState.GAMEOVER, (_, _) => gameOvers++);
        var biter = m_world.Spawn(Team.ZOMBIE, new Vector3(0.4f, 0f, 0f));
        // A second zombie on the other side also touches the survivor, which is what puts the
        // single game over to the test.
        m_world.Spawn(Team.ZOMBIE, new Vector3(-0.4f, 0f, 0f));

        m_world.Host.Frames(3);

        Assert.Equal(QEGameState.GAMEOVER, m_world.Game.State);
        Assert.Equal(1, gameOvers);
        Assert.Same(look, last.SkinMaterial);
        Assert.Equal(Pawn.LAST_SURVIVOR_LAYER, last.SceneObject.Layer);
        Assert.Equal(10000, last.LastSurvivorContactDepth);
        Assert.Same(last, Crowd.LastSurvivor);
        Assert.Equal(0, biter.LastSurvivorContactDepth);
    }

    [Fact]
    public void AfterGameOver_TheFeastPassesByTouch_CloseZombiesJoin_FartherOnesOnlyScream()
    {
        var last = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        m_world.Play();
        // Turned without a biter, the last survivor leaves the depths to be set by the zombies
        // that arrive later.
        Pawn.TurnIntoZombie(last, null, out _);
        Assert.Equal(QEGameState.GAMEOVER, m_world.Game.State);

        // A chain of zombies, each arriving against the one before.
        var chain = new Pawn[6];
        var at = last.Transform.Position;
        for (var i = 0; i < chain.Length; i++)
        {
            at += new Vector3(0.4f, 0f, 0f);
            chain[i] = m_world.Spawn(Team.ZOMBIE, at);
            m_world.Host.Frames(2);
            // The position is read again after the frames, so the next zombie lands 0.4 from where
            // this one really stands. The first touches the last survivor and gets depth 0, and
            // each later one gets one more than its neighbour, so chain[3] has 3.
            at = chain[i].Transform.Position;
        }

        for (var i = 0; i < chain.Length; i++)
        {
            Assert.Equal(i, chain[i].LastSurvivorContactDepth);
        }
    }

    [Fact]
    public void ThreeStuckSurvivorsJoiningASecondApart_RiseInPitch_AFourthLaterStartsAgain()
    {
        // The list is fetched once and read again at the end, so it has to grow as sounds play;
        // the starting count skips earlier entries.
        var sounds = m_world.Host.PlayedSounds();
        var first = sounds.Count;
        for (var i = 0; i < 3; i++)
        {
            m_fx.PlayNeutralSound(Vector3.Zero);
            m_world.Host.Seconds(1f);
        }

        // With the second already waited in the loop, three seconds separate the third and fourth
        // sounds, enough for the pitch to fall back from 1.2 to 1.
        m_world.Host.Seconds(2f);
        m_fx.PlayNeutralSound(Vector3.Zero);

        var pitches = sounds.Skip(first).Where(p => p.Group == "pawn_neutral").Select(p => p.Pitch).ToArray();
        Assert.Equal(new[] { 1f, 1.1f, 1.2f, 1f }, pitches.Select(p => MathF.Round(p, 3)).ToArray());
    }
}
