/*
 * Runs splines, triggers and followers that are authored as JSON content instead of being built in
 * code. Each test writes a scene or template into a ContentFolder, starts a host on that folder
 * and then loads the content. The two route tests let simulated time pass until a follower crosses
 * a trigger, and read what the trigger called from a SplineTriggerProbe. The last test expects the
 * load itself to fail when a trigger argument cannot be resolved.
 */
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.Splines;

[Collection("Engine")]
public sealed class SplineContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so content written by one case
    /// is not seen by the next.
    /// </summary>
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void AuthoredRoute_WithTriggerGroupsBoundToActions_RunsFromContent()
    {
        // The route object stands at z = 5 and its line is 10 long. The trigger at 0.25 lies 2.5
        // units along, which a follower at speed 4 passes after about 0.63 seconds.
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
        // Joining the logged errors into the message shows why the content did not load when this
        // fails.
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors));
        var follower = host.World.FindObjectOfType<SplineFollower>()!;
        // Before any time is simulated the follower already sits on the start of the spline, at
        // the route's own offset of 5.
        Assert.Equal(5f, follower.Transform.Position.Z, 0.001f);

        // One second at speed 4 covers 4 of 10 units: z becomes 5 + 4 = 9, and the size, going
        // from 1 to the authored 2, becomes 1.4.
        host.Seconds(1f);
        var probe = host.World.FindObjectOfType<SplineTriggerProbe>()!;
        Assert.Equal(5f, probe.speed);
        Assert.Equal(9f, follower.Transform.Position.Z, 0.1f);
        Assert.Equal(1.4f, follower.CurrentSample.size, 0.05f);
    }

    [Fact]
    public void TriggerArguments_ReferObjectsAndComponents_AndFollowTheCopyOfAnInstantiatedTemplate()
    {
        // The trigger passes an object to LookAt and a component to Watch, although both arguments
        // are written as plain object ids; the parameter type decides which one is delivered.
        m_content.With("templates/Route.template.json", """
            {
              "name": "Route",
              "children": [
                { "name": "Probe", "id": "probe", "components": [ { "type": "SplineTriggerProbe" } ] },
                { "name": "Target", "id": "target" },
                { "name": "Eye", "id": "eye", "components": [ { "type": "Camera" } ] },
                {
                  "name": "Path", "id": "path",
                  "components": [ {
                    "type": "Spline", "splineType": "Linear",
                    "points": [ { "position": [0, 0, 0] }, { "position": [0, 0, 10] } ],
                    "triggerGroups": [ { "name": "Camera", "triggers": [
                      { "name": "look", "position": 0.2, "onCross": [
                        { "target": { "ref": "#probe/SplineTriggerProbe" }, "method": "LookAt", "arg": { "ref": "#target" } },
                        { "target": { "ref": "#probe/SplineTriggerProbe" }, "method": "Watch", "arg": { "ref": "#eye" } }
                      ] }
                    ] } ]
                  } ]
                }
              ]
            }
            """);
        using var host = m_content.Host();
        host.Boot();
        // Instantiating copies the whole tree, so the references inside the trigger have to move
        // to the copy's own children.
        var route = host.World.Instantiate(Assets.Load<SceneObject>("templates/Route"));
        var follower = new SceneObject("Rig").AddComponent<SplineFollower>();
        follower.Spline = route.Transform.Find("Path")!.SceneObject.GetComponent<Spline>();
        // At speed 10 the trigger at 0.2 of the 10-unit path is reached after 0.2 seconds, well
        // inside the half second simulated.
        follower.followSpeed = 10f;

        host.Seconds(0.5f);

        // Probe, target and eye are looked up under the copy and compared by identity, so a
        // reference still pointing into the template would fail.
        var probe = route.Transform.Find("Probe")!.SceneObject.GetComponent<SplineTriggerProbe>()!;
        Assert.Same(route.Transform.Find("Target")!.SceneObject, probe.lookAt);
        Assert.Same(route.Transform.Find("Eye")!.SceneObject.GetComponent<Camera>(), probe.camera);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The first id belongs to no object. The second names an object that exists but carries no
    /// Camera, which is what Watch takes.
    /// </summary>
    [Theory]
    [InlineData("""{ "ref": "#nobody" }""", "no object with id")]
    [InlineData("""{ "ref": "#plain" }""", "does not convert")]
    public void TriggerArgument_ThatIsNoFittingReference_FailsTheLoadWithItsPath(string argument, string message)
    {
        // With two dollar signs only double braces interpolate, so the JSON's single braces stay
        // literal and the argument is inserted as raw JSON.
        m_content.With("templates/Bad.template.json", $$"""
            {
              "name": "Bad",
              "children": [
                { "name": "Probe", "id": "probe", "components": [ { "type": "SplineTriggerProbe" } ] },
                { "name": "Plain", "id": "plain" },
                { "name": "Path", "components": [ { "type": "Spline", "triggerGroups": [ { "name": "Camera", "triggers": [
                  { "name": "watch", "position": 0.5, "onCross": [
                    { "target": { "ref": "#probe/SplineTriggerProbe" }, "method": "Watch", "arg": {{argument}} }
                  ] }
                ] } ] } ] }
              ]
            }
            """);
        using var host = m_content.Host();
        host.Boot();
        // Loading alone must throw, before anything is instantiated or a trigger is crossed. The
        // message has to name the template, the place in it and the reason.
        var error = Assert.Throws<ContentException>(() => Assets.Load<SceneObject>("templates/Bad"));
        Assert.Contains("templates/Bad", error.Message);
        Assert.Contains("arg", error.Message);
        Assert.Contains(message, error.Message);
    }
}
