/*
 * Checks that physics components written in a JSON template reach instances with their settings,
 * and that references inside the template point into each copy. The constructor writes the
 * template to a content folder, which supplies the host and is disposed after the test. Two
 * walkers are made from one template and compared after landing; then the skeleton of the second
 * is activated and left to fall.
 */
using System.Numerics;
using Engine.Tests.Content;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class PhysicsContentTests : IDisposable
{
    private readonly ContentFolder m_content = new();

    public PhysicsContentTests()
    {
        // The mask value 1536 is layers 9 and 10 (512 + 1024). The skeleton is authored inactive,
        // and the chest's joint finds its other body through the pelvis's id, so each copy has to
        // resolve that reference anew.
        m_content.With("templates/Walker.template.json", """
            {
              "name": "Walker", "layer": 9,
              "components": [
                { "type": "CapsuleCollider", "m_radius": 0.22, "m_height": 1.8, "m_center": [0, 0.9, 0], "m_friction": 0.2 },
                { "type": "Rigidbody", "m_mass": 70, "m_constraints": "FreezeRotation", "m_interpolation": "Interpolate" },
                { "type": "MaskHolder", "Mask": { "m_value": 1536 } }
              ],
              "children": [
                { "name": "Range", "components": [ { "type": "SphereCollider", "m_isTrigger": true, "m_radius": 3 } ] },
                { "name": "Skeleton", "active": false, "children": [
                  { "name": "Pelvis", "id": "pelvis", "position": [0, 1, 0], "components": [
                    { "type": "BoxCollider", "m_size": [0.3, 0.2, 0.2] }, { "type": "Rigidbody", "m_mass": 3 } ] },
                  { "name": "Chest", "position": [0, 1.3, 0], "components": [
                    { "type": "BoxCollider", "m_size": [0.3, 0.3, 0.2] }, { "type": "Rigidbody", "m_mass": 3 },
                    { "type": "CharacterJoint", "m_connectedBody": { "ref": "#pelvis/Rigidbody" }, "m_anchor": [0, -0.15, 0], "m_axis": [0, 1, 0], "m_swingLimit": 25 } ] }
                ] }
              ]
            }
            """);
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void AuthoredPhysicsComponentsLoadAndInstantiateWithTheirSettings()
    {
        using var host = m_content.Host();
        host.Boot();
        var template = Assets.Load<SceneObject>("templates/Walker");
        PhysicsFixture.Ground();
        // Two copies of one template, 3 apart, so that a setting or reference shared by mistake
        // would show up.
        var first = host.World.Instantiate(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        var second = host.World.Instantiate(template, new Vector3(3f, 0.5f, 0f), Quaternion.Identity);

        foreach (var walker in new[] { first, second })
        {
            var body = walker.GetComponent<Rigidbody>()!;
            Assert.Equal(70f, body.Mass);
            Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
            Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
            var capsule = walker.GetComponent<CapsuleCollider>()!;
            Assert.Equal(0.22f, capsule.Radius);
            Assert.Equal(0.2f, capsule.Friction);
            Assert.Equal(1536, (int)walker.GetComponent<MaskHolder>()!.Mask);
            var range = walker.Transform.Find("Range")!.SceneObject.GetComponent<SphereCollider>()!;
            Assert.True(range.IsTrigger);
            // Range has no body of its own, so its trigger must attach to the body on the walker's
            // root.
            Assert.Same(body, range.AttachedRigidbody);
        }

        PhysicsFixture.Seconds(host, 1f);
        // The capsule is 1.8 high and centred at 0.9, which puts its lower end at the object's
        // origin. A walker dropped from 0.5 therefore comes to rest at Y 0, the ground's top.
        Assert.Equal(0f, first.Transform.Position.Y, 2);
        Assert.Equal(0f, second.Transform.Position.Y, 2);

        // The ragdoll wakes with its object; the joint binds the copy's own bodies.
        var skeleton = second.Transform.Find("Skeleton")!.SceneObject;
        skeleton.SetActive(true);
        var chest = skeleton.Transform.Find("Chest")!.SceneObject;
        var joint = chest.GetComponent<CharacterJoint>()!;
        Assert.Same(skeleton.Transform.Find("Pelvis")!.SceneObject.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal(25f, joint.SwingLimit);
        // The root body is held still and its capsule switched off, so the walker neither falls
        // nor pushes the ragdoll parts that start inside it.
        second.GetComponent<Rigidbody>()!.IsKinematic = true;
        second.GetComponent<CapsuleCollider>()!.Enabled = false;
        PhysicsFixture.Seconds(host, 3f);
        // Both anchors mark the same spot, one in the chest's space and one in the pelvis's. Their
        // distance in world space is how far the solver let the joint come apart.
        var gap = Vector3.Distance(chest.Transform.TransformPoint(joint.Anchor), joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor));
        Assert.True(gap < 0.02f, $"joint opened by {gap}");
        // The chest began 1.3 above the walker's origin, so a height under 0.6 shows that it
        // really simulated and did not hang in place.
        Assert.True(chest.Transform.Position.Y < 0.6f, "the ragdoll fell");
    }
}
