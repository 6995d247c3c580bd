using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Shooting;

/// <summary>
/// Level 1 played headless from the tap to the end of the route, with the zombies of its two zombie houses put
/// across the street by the test as the survivors come near, two waves each (the spawn houses' own triggers and
/// waves are not in the level yet), and the
/// helicopter boarding stood in for at the route's end: a player who keeps the aim on the zombie nearest the
/// survivors brings them home; one who never touches the screen loses them all.
/// </summary>
[Collection("Engine")]
public sealed class LevelOnePlayTests
{
    private const int SURVIVORS = 6;
    private const float HOUSE_REACH = 30f;

    /// <summary>Waves each house lets out, of its authored number of zombies.</summary>
    private const int WAVES = 2;
    private const float BOARDING_SECONDS = 6f;
    private const float HELIPAD_RADIUS = 8f;

    [Fact]
    public void APlayerAimingAtTheZombieNearestTheSurvivors_ClearsLevelOne()
    {
        using var game = new ShootingGame();
        var outcome = Play(game, shoot: true);

        Assert.Equal(QEGameState.VICTORY, outcome);
        Assert.True(game.Crowd.KilledZombie >= 10, $"only {game.Crowd.KilledZombie} zombies were shot");
        Assert.True(game.Crowd.EscapedSurvivor >= SURVIVORS / 2, $"only {game.Crowd.EscapedSurvivor} survivors escaped");
        Assert.True(game.Gun.ShotCount > 50);
        Assert.True(game.Levels.GetZombieMoney() > game.Crowd.KilledZombie, "the purse holds the kills times the escape multiplier");
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void APlayerWhoNeverShoots_LosesLevelOne()
    {
        using var game = new ShootingGame();
        var outcome = Play(game, shoot: false);

        Assert.Equal(QEGameState.GAMEOVER, outcome);
        Assert.Equal(0, game.Gun.ShotCount);
        Assert.Equal(0, game.Crowd.KilledZombie);
        Assert.Equal(0f, game.Levels.GetZombieMoney());
    }

    private static QEGameState Play(ShootingGame game, bool shoot)
    {
        game.Launch(freeze: false);
        var survivors = LetOut(game, SpawnZone.DefaultSpawn!, Team.SURVIVOR, SURVIVORS);
        var houses = new List<SpawnZone>();
        foreach (var zone in game.Host.World.FindObjectsOfType<SpawnZone>())
        {
            if (zone.Team == Team.ZOMBIE)
            {
                houses.Add(zone);
            }
        }

        Assert.Equal(2, houses.Count);
        var finger = ShootingGame.Middle;
        if (shoot)
        {
            game.Host.TouchDown(finger);
            game.Host.Frame();
        }

        var endSeconds = -1f;
        var pad = game.Host.World.Find("Level01/Helipad")!.Transform.Position;
        for (var frame = 0; frame < 120 * 60; frame++)
        {

            var state = game.Game.State;
            if (state != QEGameState.INGAME)
            {
                return state;
            }

            var alive = survivors.FindAll(p => p.SceneObject.ActiveSelf && p.Team == Team.SURVIVOR && !p.InRagdoll);
            if (alive.Count > 0)
            {
                var centre = Centre(alive);
                for (var i = houses.Count - 1; i >= 0; i--)
                {
                    if (MathF.Abs(houses[i].Transform.Position.Z - centre.Z) < HOUSE_REACH)
                    {
                        Block(game, houses[i], houses[i].PawnNumber * WAVES);
                        houses.RemoveAt(i);
                    }
                }

                if (shoot)
                {
                    finger = AimAtNearestZombie(game, centre, finger);
                }
            }

            // The boarding stands in for the helicopter ending: a few seconds after the ride's end, every
            // survivor left on the helipad climbs in.
            if (game.Rail.HasArrivedToEndPoint)
            {
                endSeconds = endSeconds < 0f ? 0f : endSeconds + game.Host.FrameSeconds;
                if (endSeconds > BOARDING_SECONDS)
                {
                    foreach (var pawn in alive)
                    {
                        if (game.Game.State == QEGameState.INGAME && HorizontalDistance(pawn.Transform.Position, pad) < HELIPAD_RADIUS)
                        {
                            game.Crowd.OnPawnEscaped(pawn);
                        }
                    }
                }
            }

            game.Host.Frame();
        }

        return game.Game.State;
    }

    /// <summary>Moves finger 0 so the aim lands on the chest of the zombie nearest the survivors that is in view.</summary>
    private static Vector2 AimAtNearestZombie(ShootingGame game, Vector3 centre, Vector2 finger)
    {
        Pawn? target = null;
        var best = float.MaxValue;
        foreach (var zombie in game.Crowd.GetPawnsInTeam(Team.ZOMBIE))
        {
            var viewport = game.View.WorldToViewportPoint(zombie.Transform.Position);
            if (viewport.Z <= 0f || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(zombie.Transform.Position, centre);
            if (distance < best)
            {
                best = distance;
                target = zombie;
            }
        }

        if (target != null)
        {
            finger += (game.ScreenOfBody(target) - game.Input.ShootPos) / InputController.AIM_FACTOR;
        }

        game.Host.TouchMove(finger);
        return finger;
    }

    /// <summary>A house's zombies standing across the street at its waypoint, chasing whoever comes in range.</summary>
    private static void Block(ShootingGame game, SpawnZone house, int count)
    {
        var street = house.FirstWayPoint!.Position;
        for (var i = 0; i < count; i++)
        {
            var offset = new Vector3(-2.4f + (1.2f * (i % 5)), 0f, 1.2f * (i / 5));
            game.Place(Team.ZOMBIE, new Vector3(street.X, 0.05f, street.Z) + offset);
        }
    }

    /// <summary>Pawns out of a house's door onto its first waypoint, as its spawning would let them out.</summary>
    private static List<Pawn> LetOut(ShootingGame game, SpawnZone house, Team team, int count)
    {
        var pawns = new List<Pawn>();
        for (var i = 0; i < count; i++)
        {
            var offset = new Vector3(0.6f * (i % 3), 0f, 0.6f * (i / 3));
            pawns.Add(game.Place(team, house.Transform.Position + offset, house.FirstWayPoint));
        }

        return pawns;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Vector3 Centre(List<Pawn> pawns)
    {
        var sum = Vector3.Zero;
        foreach (var pawn in pawns)
        {
            sum += pawn.Transform.Position;
        }

        return sum / pawns.Count;
    }
}
