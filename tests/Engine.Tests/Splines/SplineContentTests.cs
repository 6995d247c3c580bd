using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.Splines;

[Collection("Engine")]
public sealed class SplineContentTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void AuthoredRoute_WithTriggerGroupsBoundToActions_RunsFromContent()
    {
        m_content.With("scenes/Route.scene.json", """
            {
              "objects": [
                { "name": "Probe", "id": "probe", "components": [ { "type": "SplineTriggerProbe" } ] },
                {
                  "name": "Route", "id": "route", "position": [0, 0, 5],
                  "components": [ {
                    "type": "Spline", "splineType": "Linear",
                    "points": [ { "position": [0, 0, 0], "normal": [0, 0, 1] }, { "position": [0, 0, 10], "size": 2 } ],
                    "triggerGroups": [ { "name": "Camera", "triggers": [
                      { "name": "fast", "position": 0.25, "onCross": [ { "target": { "ref": "#probe/SplineTriggerProbe" }, "method": "SetSpeed", "arg": 5 } ] }
                    ] } ]
                  } ]
                },
                { "name": "Rig", "components": [ { "type": "SplineFollower", "spline": { "ref": "#route/Spline" }, "followSpeed": 4 } ] }
              ]
            }
            """);
        using var host = m_content.Host();
        host.Boot("scenes/Route");
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors));
        var follower = host.World.FindObjectOfType<SplineFollower>()!;
        Assert.Equal(5f, follower.Transform.Position.Z, 0.001f);

        host.Seconds(1f);
        var probe = host.World.FindObjectOfType<SplineTriggerProbe>()!;
        Assert.Equal(5f, probe.speed);
        Assert.Equal(9f, follower.Transform.Position.Z, 0.1f);
        Assert.Equal(1.4f, follower.CurrentSample.size, 0.05f);
    }
}
