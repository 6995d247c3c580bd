/*
 * Boots the test host in English and runs 120 frames, writing the main camera's pose, the overview
 * point's position and the game state to standard error on every tenth frame; it asserts nothing
 * and passes unless something throws.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Level;

[Collection("Engine")]
public sealed class TmpExp
{
    [Fact]
    public void Exp()
    {
        using var host = new TestHost();
        host.World.App.SystemLanguage = "English";
        host.Boot();
        for (var i = 0; i < 120; i++)
        {
            host.Frame();
            var cam = Camera.Main;
            var ov = SingletonHelper.Get<LevelOverviewPoint>();
            if (i % 10 == 0) Console.Error.WriteLine($"{i} cam {cam?.SceneObject.Name} {cam?.Transform.Position} fwd {cam?.Transform.Forward} ov {ov?.Transform.Position} par {cam?.Transform.Parent?.SceneObject.Name} state {SingletonHelper.Get<QGameManager>()?.State}");
        }
    }
}
