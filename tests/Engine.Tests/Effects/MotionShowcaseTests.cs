/*
 * Copies the JSON fixtures into a ContentFolder, boots the showcase scene from it and plays it
 * through the test host. The constructor fills the folder and xUnit calls Dispose after the test,
 * so the content outlives the host, which the test method disposes itself. The single test checks
 * the state after two seconds of running, then fires a trigger and checks the clip again.
 */
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.Effects;

/// <summary>The showcase fixture: a humanoid rig running round a spline with a dust trail, a path line and a title.</summary>
[Collection("Engine")]
public sealed class MotionShowcaseTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public MotionShowcaseTests()
    {
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Effects", "Fixtures");
        foreach (var file in Directory.EnumerateFiles(fixtures, "*.json", SearchOption.AllDirectories))
        {
            // Paths are kept relative to the fixtures folder, so subfolders survive and Boot can
            // ask for a scene by path.
            m_content.With(Path.GetRelativePath(fixtures, file), File.ReadAllText(file));
        }
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void RigRunsAlongTheSpline_PosedByItsAnimator_LeavingDust()
    {
        using var host = m_content.Host();
        host.Boot("scenes/MotionShowcase");
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors));
        var runner = host.World.Find("Runner")!;
        var follower = runner.GetComponent<SplineFollower>()!;
        var rig = runner.GetComponent<HumanoidRig>()!;
        // Vector3 is a struct, so this keeps the starting point while the runner moves.
        var start = runner.Transform.Position;

        host.Seconds(2f);

        Assert.True(System.Numerics.Vector3.Distance(start, runner.Transform.Position) > 3f);
        Assert.InRange(follower.Percent, 0.05, 0.2);
        Assert.Equal(RigClip.Run, rig.CurrentClip);
        Assert.NotEqual(0f, rig.CurrentPose.leftLeg.X);
        var effects = host.World.GetSystem<EffectsSystem>();
        Assert.InRange(effects.TotalParticleCount, 5, 40);
        Assert.Single(effects.LineRenderers);
        Assert.Single(effects.TextMeshes);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'OnFootstep'"));

        runner.GetComponent<Animator>()!.SetTrigger("Cheer");
        host.Seconds(0.5f);
        Assert.Equal(RigClip.Cheer, rig.CurrentClip);
    }
}
