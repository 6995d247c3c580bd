/*
 * Checks animator controllers at their edges: one loaded from JSON content that drives component
 * fields and child transforms, and one built in code with references that lead nowhere. The first
 * test writes the controller and a template into a temporary content folder, opens a host on it,
 * instantiates the template and steps time to watch values being driven, blended out and restored.
 * The second steps a bare host and reads its log. Parameters are set between steps, and their
 * effect is read only after frames have run.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class AnimatedPropertyTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void ControllerAsset_FromContent_DrivesFieldsAndTransformsAndWritesDefaultsBack()
    {
        m_content
            .With("animators/Wheel.asset.json", """
                {
                  "type": "AnimatorController",
                  "parameters": [ { "name": "Launch", "type": "Bool" }, { "name": "Stop", "type": "Trigger" } ],
                  "defaultState": "Rest",
                  "states": [
                    { "name": "Rest", "loop": true,
                      "transitions": [ { "destination": "Spin", "conditions": [ { "parameter": "Launch", "mode": "If" } ] } ] },
                    { "name": "Spin", "length": 1, "loop": true,
                      "properties": [
                        { "component": "WheelProbe", "property": "WheelSpeed", "curve": { "keys": [ { "time": 0, "value": 100 }, { "time": 1, "value": 300 } ] } },
                        { "path": "Rim", "property": "localScale.y", "curve": { "keys": [ { "time": 0, "value": 2 }, { "time": 1, "value": 2 } ] } }
                      ],
                      "events": [ { "functionName": "OnSpun", "normalizedTime": 0.5, "intParameter": 7 } ],
                      "transitions": [ { "destination": "Rest", "duration": 0.5, "conditions": [ { "parameter": "Stop", "mode": "If" } ] } ] }
                  ]
                }
                """)
            .With("templates/Wheel.template.json", """
                {
                  "name": "Wheel",
                  "components": [ { "type": "WheelProbe" }, { "type": "Animator", "controller": { "asset": "animators/Wheel" } } ],
                  "children": [ { "name": "Rim" } ]
                }
                """);
        using var host = m_content.Host();
        var wheel = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/Wheel"));
        var probe = wheel.GetComponent<WheelProbe>()!;
        var animator = wheel.GetComponent<Animator>()!;
        var rim = wheel.Transform.Find("Rim")!;

        animator.SetBool("Launch", true);
        host.Frame();
        // The curve runs from 100 to 300 over one second, so half a second in the speed is near
        // 200. The event at normalised time 0.5 has then been passed once, delivering its 7.
        host.Seconds(0.5f);
        Assert.InRange(probe.WheelSpeed, 150f, 260f);
        Assert.Equal(2f, rim.LocalScale.Y);
        Assert.Equal(new[] { 7 }, probe.Spins);

        // Launch is cleared before Stop is set; left on, it would send Rest straight back to Spin
        // once the fade ended.
        animator.SetBool("Launch", false);
        animator.SetTrigger("Stop");
        // Half of the 0.5 s fade: the rim's scale is blending from 2 towards its default of 1, so
        // it sits near 1.5.
        host.Seconds(0.25f);
        Assert.True(animator.IsInTransition);
        Assert.InRange(rim.LocalScale.Y, 1.2f, 1.8f);
        host.Seconds(0.5f);
        // Rest animates neither property, so these exact values can only come from the defaults
        // being written back.
        Assert.Equal(0f, probe.WheelSpeed);
        Assert.Equal(Vector3.One, rim.LocalScale);

        animator.SetBool("Launch", true);
        host.Seconds(0.3f);
        // Switching the animator off and on in the middle of Spin must also restore the field and
        // clear Launch, without any further frame.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal(0f, probe.WheelSpeed);
        Assert.False(animator.GetBool("Launch"));
    }

    [Fact]
    public void BrokenControllerReferences_AreLoggedOnce_AndTheirTransitionsNeverTaken()
    {
        using var host = new TestHost();
        var controller = new AnimatorController { Name = "broken" };
        var state = controller.AddState("A");
        // Three references are broken: this destination, the condition's parameter and the default
        // state. Three frames still give just three errors, so nothing is logged again per frame;
        // the unsupported property is a warning instead.
        state.transitions.Add(new AnimatorTransition { destination = "Nowhere" });
        state.transitions.Add(new AnimatorTransition { destination = "A", conditions = { new AnimatorCondition { parameter = "Missing" } } });
        state.properties.Add(new AnimatedProperty { component = "Transform", property = "rotation.w" });
        controller.defaultState = "Z";

        var animator = new SceneObject("x").AddComponent<Animator>();
        animator.Controller = controller;
        host.Frames(3);

        // The default state 'Z' does not exist, so the animator falls back to A, the only state
        // there is.
        Assert.True(animator.GetCurrentStateInfo().IsName("A"));
        Assert.Equal(3, host.Log.Errors.Count());
        Assert.Contains(host.Log.Errors, e => e.Contains("unknown state 'Nowhere'"));
        Assert.Contains(host.Log.Warnings, w => w.Contains("rotation.w"));
    }
}
