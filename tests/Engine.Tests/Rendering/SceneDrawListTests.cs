/*
 * Checks what SceneDrawList gathers for a camera: which renderers become instances, which bucket
 * each lands in, and which shader values travel with it. The constructor places one camera, and
 * tests then build boxes or pawns, call Collect and read the buckets by pass and shape. Values
 * come from property blocks, materials and ShaderGlobals, in that order of precedence. Changes
 * made after a Collect show up only once Collect runs again. Rigs are covered through
 * RenderingSystem as well, because their parts are held in groups instead of the plain renderer
 * list.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class SceneDrawListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// camera object is created.
    /// </summary>
    private readonly TestHost m_host = new();
    private readonly Camera m_camera;
    private readonly SceneDrawList m_list = new();
    /// <summary>
    /// Number of boxes placed so far in this test; Box derives the next position from it. xUnit
    /// builds a new instance of the class per test, so it starts at zero each time.
    /// </summary>
    private int m_boxes;

    public SceneDrawListTests()
    {
        // Looking along +Z from z = -30: objects near the origin are in view.
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -30f);
        m_camera = obj.AddComponent<Camera>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The component index picks where the value lands in Effect: 0 is X for _Dissolve, 1 is Y for
    /// _HitTime, 2 is Z for _Percent. The last two rows are out of range and must be clamped, 3 to
    /// 1 and -2 to 0.
    /// </summary>
    [Theory]
    [InlineData("_Dissolve", 0.25f, 0, 0.25f)]
    [InlineData("_HitTime", 0.5f, 1, 0.5f)]
    [InlineData("_Percent", 0.75f, 2, 0.75f)]
    [InlineData("_Dissolve", 3f, 0, 1f)]
    [InlineData("_Percent", -2f, 2, 0f)]
    public void FloatPropertiesReachTheInstance_ClampedToTheirRange(string property, float value, int component, float expected)
    {
        // Three boxes take the three routes: no value at all, the value on the material, and the
        // value on a property block. Each has its own material, so setting one cannot leak into
        // the others.
        var plain = Box("Plain", new Material());
        var withMaterial = Box("Material", new Material());
        withMaterial.SharedMaterial!.SetFloat(property, value);
        var withBlock = Box("Block", new Material());
        var block = new MaterialPropertyBlock();
        block.SetFloat(property, value);
        withBlock.SetPropertyBlock(block);

        m_list.Collect(m_camera, m_host.World);
        var instances = Instances(SceneDrawList.OpaqueLit, PrimitiveShape.Box);
        Assert.Equal(3, instances.Length);
        // Effect when nothing is set. The Z of -1 lies outside the 0..1 range of _Percent, so an
        // unset percentage can be told from one set to zero.
        var unset = new Vector4(1f, 0f, -1f, 0f);
        Assert.Equal(unset, EffectOf(instances, plain));
        Assert.Equal(expected, Component(EffectOf(instances, withMaterial), component), 5);
        Assert.Equal(expected, Component(EffectOf(instances, withBlock), component), 5);
    }

    [Fact]
    public void BlockOverridesMaterial_MaterialOverridesGlobal_GlobalFillsTheRest()
    {
        // _Dissolve is set at all three levels and _HitTime only globally, so one instance shows
        // both who wins and what falls through.
        ShaderGlobals.SetGlobalFloat("_HitTime", 0.9f);
        ShaderGlobals.SetGlobalFloat("_Dissolve", 0.8f);
        var material = new Material();
        material.SetFloat("_Dissolve", 0.6f);
        material.SetColor("_BurntColor", new Color(0.1f, 0.2f, 0.3f));
        var renderer = Box("Pawn", material);
        var block = new MaterialPropertyBlock();
        block.SetFloat(ShaderProperties.Dissolve, 0.4f);
        renderer.SetPropertyBlock(block);

        m_list.Collect(m_camera, m_host.World);
        var instance = Instances(SceneDrawList.OpaqueLit, PrimitiveShape.Box)[0];
        // X is the block's 0.4, Y the global 0.9, and Z stays at -1 because _Percent is set
        // nowhere. W is 1 here, where a burnt colour is set, and 0 in the tests that leave it out.
        Assert.Equal(new Vector4(0.4f, 0.9f, -1f, 1f), instance.Effect);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0f), instance.Burnt);

        // Passing null removes the block. The material's 0.6 must then show, not the global 0.8,
        // which ranks below it.
        renderer.SetPropertyBlock(null);
        m_list.Collect(m_camera, m_host.World);
        Assert.Equal(0.6f, Instances(SceneDrawList.OpaqueLit, PrimitiveShape.Box)[0].Effect.X, 5);
    }

    [Fact]
    public void RenderersSharingAMaterial_WithDifferentBlocks_StayInOneBucket()
    {
        var material = new Material { Color = Color.Red };
        // One block is refilled for each renderer. That works because SetPropertyBlock copies the
        // values; if it kept the reference, the renderers would all end up with the last ones.
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < 20; i++)
        {
            var renderer = Box("Pawn" + i, material);
            block.SetFloat("_Dissolve", i / 20f);
            block.SetFloat("_HitTime", 1f - i / 20f);
            renderer.SetPropertyBlock(block);
        }

        m_list.Collect(m_camera, m_host.World);
        // Per-renderer values travel in the instance data, so differing blocks must not split the
        // batch. The total over the buckets confirms that no instance went elsewhere.
        Assert.Equal(20, m_list.GetBucket(SceneDrawList.OpaqueLit, PrimitiveShape.Box).Count);
        Assert.Equal(20, TotalInstances());
    }

    [Fact]
    public void PropertyBlock_IsCopied_AndUnreadNamesAreKeptButChangeNothing()
    {
        var renderer = Box("Thing", new Material());
        var block = new MaterialPropertyBlock();
        block.SetFloat("_NoShaderReadsThis", 5f);
        block.SetColor("_Tint2", Color.Green);
        renderer.SetPropertyBlock(block);
        // Written after the block was handed over, so it must not reach the renderer. If it did,
        // Effect.X would be 0 instead of 1 below.
        block.SetFloat("_Dissolve", 0f);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(5f, read.GetFloat("_NoShaderReadsThis"));
        Assert.Equal(Color.Green, read.GetColor("_Tint2"));
        Assert.False(read.HasProperty("_Dissolve"));

        m_list.Collect(m_camera, m_host.World);
        var instance = Instances(SceneDrawList.OpaqueLit, PrimitiveShape.Box)[0];
        Assert.Equal(new Vector4(1f, 0f, -1f, 0f), instance.Effect);
        Assert.Equal(Vector4.Zero, instance.Burnt);
    }

    [Fact]
    public void MaterialChanges_AreSeenOnTheNextCollect()
    {
        var material = new Material();
        var renderer = Box("Bar", material);
        m_list.Collect(m_camera, m_host.World);
        Assert.Equal(-1f, Instances(SceneDrawList.OpaqueLit, PrimitiveShape.Box)[0].Effect.Z);

        material.SetFloat("_Percent", 0.3f);
        // Switching to an unlit shader must move the box to another bucket, and the lit one must
        // be empty again, so Collect cannot leave instances behind from the previous run.
        material.Shader = "Unlit/Color";
        m_list.Collect(m_camera, m_host.World);
        Assert.Equal(0, m_list.GetBucket(SceneDrawList.OpaqueLit, PrimitiveShape.Box).Count);
        Assert.Equal(0.3f, Instances(SceneDrawList.OpaqueUnlit, PrimitiveShape.Box)[0].Effect.Z, 5);

        material.Shader = Material.StandardShader;
        // The alpha of 0.5 alone sends a standard material to the transparent pass.
        material.Color = new Color(1f, 1f, 1f, 0.5f);
        m_list.Collect(m_camera, m_host.World);
        // A span cannot be passed as a collection to Assert.Single, hence the copy to an array.
        Assert.Single(Instances(SceneDrawList.TransparentLit, PrimitiveShape.Box).ToArray());
        Assert.Same(renderer.SharedMaterial, material);
    }

    /// <summary>
    /// The last row shows that starting with "Unlit" is not enough: "Unlitx" maps to Lit, while
    /// "Unlit" itself and names with a slash after it map to Unlit.
    /// </summary>
    [Theory]
    [InlineData("Standard", ShaderKind.Lit)]
    [InlineData("Unlit", ShaderKind.Unlit)]
    [InlineData("Unlit/Transparent", ShaderKind.Unlit)]
    [InlineData("Beam", ShaderKind.Beam)]
    [InlineData("Unlitx", ShaderKind.Lit)]
    public void ShaderNames_MapToKinds(string shader, ShaderKind kind)
    {
        Assert.Equal(kind, new Material(shader).Kind);
    }

    [Fact]
    public void Beam_RunsFromStartToEnd_UnlitWithItsFlicker()
    {
        var material = new Material(Material.BeamShader) { Color = new Color(1f, 0.4f, 0.1f) };
        var renderer = new SceneObject("Laser").AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cylinder;
        renderer.SharedMaterial = material;
        var block = new MaterialPropertyBlock();
        block.SetVector("_StartPoint", new Vector4(-2f, 0f, 0f, 0f));
        block.SetVector("_EndPoint", new Vector4(2f, 0f, 0f, 0f));
        block.SetFloat("_Scale", 0.2f);
        block.SetFloat("_Distance", 4f);
        block.SetVector("_Noise", new Vector4(3f, 1f, 0f, 0f));
        renderer.SetPropertyBlock(block);

        m_list.Collect(m_camera, m_host.World);
        var beam = Instances(SceneDrawList.OpaqueUnlit, PrimitiveShape.Cylinder)[0];
        // The cylinder's local Y runs from -1 to 1, so its top must land on _EndPoint and its
        // bottom on _StartPoint. The object itself is never moved; the transform comes from the
        // block.
        MathAssert.Near(new Vector3(2f, 0f, 0f), Vector3.Transform(new Vector3(0f, 1f, 0f), beam.Transform), 1e-4f);
        MathAssert.Near(new Vector3(-2f, 0f, 0f), Vector3.Transform(new Vector3(0f, -1f, 0f), beam.Transform), 1e-4f);
        // The length of the transformed Z axis is the beam's thickness scale and must equal
        // _Scale.
        Assert.Equal(0.2f, Vector3.TransformNormal(Vector3.UnitZ, beam.Transform).Length(), 4);
        // The expected 12 is 3, the X of _Noise, times 4, which here is both _Distance and the
        // length of the beam.
        Assert.Equal(12f, beam.Burnt.W, 4);

        // Start and end now coincide. Such a beam has no direction to stretch along and must emit
        // no instance. The block has to be set again because the renderer holds a copy.
        block.SetVector("_EndPoint", new Vector4(-2f, 0f, 0f, 0f));
        renderer.SetPropertyBlock(block);
        m_list.Collect(m_camera, m_host.World);
        Assert.Equal(0, m_list.Instances);
    }

    [Fact]
    public void MainTexture_GetsABucketPerTexture_FromMaterialOrBlock()
    {
        var brick = new Texture2D(2, 2) { Name = "Brick" };
        var wood = new Texture2D(2, 2) { Name = "Wood" };
        var material = new Material { MainTexture = brick };
        Box("A", material);
        Box("B", material);
        var c = Box("C", material);
        // Box C shares the brick material but overrides _MainTex, so it must leave the brick
        // bucket for the wood one.
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", wood);
        c.SetPropertyBlock(block);
        Box("Plain", new Material());

        m_list.Collect(m_camera, m_host.World);
        Assert.Equal(1, m_list.GetBucket(SceneDrawList.OpaqueLit, PrimitiveShape.Box).Count);
        // Buckets without instances are filtered out. ToDictionary throws on a repeated key, so
        // two filled buckets for the same texture would also fail the test.
        var textured = m_list.TexturedBuckets.Where(b => b.Count > 0).ToDictionary(b => b.Texture!.Name, b => b.Count);
        Assert.Equal(2, textured["Brick"]);
        Assert.Equal(1, textured["Wood"]);
    }

    [Fact]
    public void GlobalBottomColor_IsTheSkyBottom()
    {
        m_list.Collect(m_camera, m_host.World);
        Assert.False(m_list.HasSkyBottom);
        ShaderGlobals.SetGlobalColor("BottomColor", new Color(0.2f, 0.3f, 0.4f));
        m_list.Collect(m_camera, m_host.World);
        Assert.True(m_list.HasSkyBottom);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), m_list.SkyBottom);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), ShaderGlobals.GetGlobalColor("BottomColor"));
    }

    [Fact]
    public void OutOfViewAndCulledLayers_AreNotQueued()
    {
        Box("Visible", new Material());
        var behind = Box("Behind", new Material());
        // The camera stands at z = -30 and looks along +Z, so an object at z = -40 is behind it.
        behind.Transform.Position = new Vector3(0f, 0f, -40f);
        var hidden = Box("OtherLayer", new Material());
        hidden.SceneObject.Layer = 5;
        // Clears bit 5 and leaves the other layers visible, which drops the box on layer 5
        // although it stands in view.
        m_camera.CullingMask = ~(1 << 5);

        m_list.Collect(m_camera, m_host.World);
        // Instances counts what is drawn and Entries what was considered, so the two rejected
        // boxes show up only in the second number.
        Assert.Equal(1, m_list.Instances);
        Assert.Equal(3, m_list.Entries);
    }

    [Fact]
    public void ARig_IsOneEntry_EmittingEveryPartWhateverMovesIt()
    {
        var rendering = m_host.World.GetSystem<RenderingSystem>();
        var rigs = new HumanoidRig[100];
        for (var i = 0; i < rigs.Length; i++)
        {
            // Integer division makes a grid of ten by ten: i = 37 gives x = 7 - 5 = 2 and y = 3 -
            // 5 = -2.
            rigs[i] = Pawn("Pawn" + i, new Vector3(i % 10 - 5f, i / 10 - 5f, 0f));
        }

        // Parts belonging to a rig are not listed as separate renderers. Each rig is one entry,
        // and its ten parts make the 1000 instances.
        Assert.Empty(rendering.Renderers);
        Assert.Equal(100, rendering.Groups.Count);
        Assert.Equal(100, rendering.EntryCount);
        m_list.Collect(m_camera, m_host.World);
        Assert.Equal(100, m_list.Entries);
        Assert.Equal(1000, m_list.Instances);

        // Moving a part by hand (not through the rig) is drawn too.
        var arm = rigs[0].leftArm!;
        // Position is in world space, so the arm bone goes to (0, 0, 3) wherever its parents are.
        // The upper arm part hangs 0.3 below it, which gives the expected (0, -0.3, 3).
        arm.Position = new Vector3(0f, 0f, 3f);
        m_list.Collect(m_camera, m_host.World);
        var boxes = Instances(SceneDrawList.OpaqueLit, PrimitiveShape.Box).ToArray();
        Assert.Contains(boxes, b => Vector3.Distance(b.Transform.Translation, new Vector3(0f, -0.3f, 3f)) < 1e-3f);
    }

    [Fact]
    public void RigGroups_FollowEnablingAndNesting()
    {
        var rendering = m_host.World.GetSystem<RenderingSystem>();
        var rig = Pawn("Pawn", Vector3.Zero);
        var group = rendering.Groups[0];
        Assert.Equal(10, group.Parts.Count);

        var hat = new SceneObject("Hat").AddComponent<MeshRenderer>();
        hat.Transform.SetParent(rig.head!, worldPositionStays: false);
        // The hat's renderer was added before it had a parent. Turning it off and on after the
        // move makes it register again, now under the rig.
        hat.Enabled = false;
        hat.Enabled = true;
        Assert.Equal(11, group.Parts.Count);

        rig.head!.SceneObject.SetActive(false);
        // The head carries two parts and the hat, so switching it off takes three from eleven.
        Assert.Equal(8, group.Parts.Count);
        rig.head.SceneObject.SetActive(true);
        Assert.Equal(11, group.Parts.Count);

        // A rig held by a pawn carrier: its parts stay with the inner rig.
        var carrier = new SceneObject("Carrier");
        var inner = Pawn("Inner", Vector3.Zero);
        inner.Transform.SetParent(carrier.Transform);
        // The outer rig is added above parts that already belong to the inner one. It gets a group
        // of its own, but that group stays empty.
        var outerRig = carrier.AddComponent<HumanoidRig>();
        Assert.Equal(3, rendering.Groups.Count);
        Assert.Empty(rendering.Groups.Single(g => g.Root == carrier).Parts);

        // Disabling a rig hands its eleven parts back to the plain list, where they still count as
        // renderers; enabling it gathers them again. The inner rig's parts stay grouped
        // throughout.
        rig.Enabled = false;
        Assert.Equal(11, rendering.Renderers.Count);
        rig.Enabled = true;
        Assert.Empty(rendering.Renderers);

        EngineObject.Destroy(rig.SceneObject);
        m_host.Frame();
        // The destroyed rig must take its group along without leaving its parts in the plain list.
        // The inner and outer groups remain.
        Assert.Equal(2, rendering.Groups.Count);
        Assert.Empty(rendering.Renderers);
        Assert.Equal(10, rendering.Groups.Single(g => g.Root == inner.SceneObject).Parts.Count);
        Assert.NotNull(outerRig);
    }

    /// <summary>
    /// Any index other than 0, 1 or 2 gives W.
    /// </summary>
    private static float Component(Vector4 v, int i) => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    /// <summary>
    /// Finds the instance of a renderer by exact position, which works because Box gives each its
    /// own spot and no parent. A renderer that was culled or never collected ends in the exception
    /// instead of a misleading default.
    /// </summary>
    private static Vector4 EffectOf(ReadOnlySpan<DrawInstance> instances, MeshRenderer renderer)
    {
        var position = renderer.Transform.Position;
        foreach (var instance in instances)
        {
            if (instance.Transform.Translation == position)
            {
                return instance.Effect;
            }
        }

        throw new InvalidOperationException($"{renderer.Name} was not drawn");
    }

    /// <summary>A box in view, each at its own spot so instances can be told apart by position.</summary>
    private MeshRenderer Box(string name, Material material)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // Fills rows of eight, half a unit apart: box 9 gets x = 1 * 0.5 - 2 = -1.5 and y = 1 *
        // 0.5 - 2 = -1.5. Moving a box afterwards is fine as long as no two share a position.
        renderer.Transform.Position = new Vector3(m_boxes % 8 * 0.5f - 2f, m_boxes / 8 * 0.5f - 2f, 0f);
        m_boxes++;
        return renderer;
    }

    /// <summary>A pawn of ten box parts on six bones.</summary>
    private static HumanoidRig Pawn(string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        Transform Bone(string bone, Transform parent, Vector3 at)
        {
            var t = new SceneObject(bone).Transform;
            // The bone is parented first and placed second, so the offset is read relative to the
            // parent bone.
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = at;
            return t;
        }

        void Part(Transform bone, Vector3 at)
        {
            var renderer = new SceneObject("Part").AddComponent<MeshRenderer>();
            renderer.Transform.SetParent(bone, worldPositionStays: false);
            renderer.Transform.LocalPosition = at;
            renderer.Transform.LocalScale = new Vector3(0.2f);
        }

        var body = Bone("Body", root.Transform, new Vector3(0f, 1f, 0f));
        var head = Bone("Head", body, new Vector3(0f, 0.6f, 0f));
        var armL = Bone("ArmL", body, new Vector3(-0.3f, 0.4f, 0f));
        var armR = Bone("ArmR", body, new Vector3(0.3f, 0.4f, 0f));
        var legL = Bone("LegL", root.Transform, new Vector3(-0.15f, 0.6f, 0f));
        var legR = Bone("LegR", root.Transform, new Vector3(0.15f, 0.6f, 0f));
        Part(body, Vector3.Zero);
        Part(head, Vector3.Zero);
        Part(head, new Vector3(0f, 0.1f, 0f));
        Part(armL, new Vector3(0f, -0.3f, 0f));
        Part(armL, new Vector3(0f, -0.6f, 0f));
        Part(armR, new Vector3(0f, -0.3f, 0f));
        Part(armR, new Vector3(0f, -0.6f, 0f));
        Part(legL, new Vector3(0f, -0.3f, 0f));
        Part(legR, new Vector3(0f, -0.3f, 0f));
        // The tenth part hangs on the root and on none of the six bones, so the group must also
        // pick up parts outside them.
        Part(root.Transform, new Vector3(0f, 0.02f, 0f));
        // The rig is added after its parts exist, so it has to take over renderers that are
        // already registered.
        var rig = root.AddComponent<HumanoidRig>();
        rig.body = body;
        rig.head = head;
        rig.leftArm = armL;
        rig.rightArm = armR;
        rig.leftLeg = legL;
        rig.rightLeg = legR;
        // Comes last, when the six bones are both placed and assigned.
        rig.CaptureRestPose();
        return rig;
    }

    /// <summary>
    /// Returns a view, not a copy. Callers read it before they collect again.
    /// </summary>
    private ReadOnlySpan<DrawInstance> Instances(int pass, PrimitiveShape shape) => m_list.GetBucket(pass, shape).Span;

    private int TotalInstances()
    {
        var count = 0;
        foreach (var bucket in m_list.Buckets)
        {
            count += bucket.Count;
        }

        return count;
    }
}
