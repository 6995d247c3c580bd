/*
 * Turns a world's live renderers into per-bucket instance data for one camera, which is then read
 * from the bucket lists. Collect calls Begin, which clears the previous view and stores the
 * frustum planes and globals, then passes each renderer through AddRenderer to AddShape, where
 * values are resolved, beams placed, hidden shapes culled and an instance written. AddInstance
 * writes straight to the untextured buckets using the planes from Begin, so call it after Collect,
 * which would otherwise clear what it queued. All state is overwritten in place, so a list holds
 * one camera's result at a time.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// What one camera draws of the 3D scene, sorted into instance buckets by pass, primitive and main texture, so
/// the host issues one instanced draw per bucket whatever the number of objects. <see cref="Collect"/> walks the
/// live renderers and renderer groups (a rig is one entry emitting all its parts), culls them against the view
/// and resolves each draw's shader properties: the world's globals, overridden by the material, overridden by
/// the renderer's <see cref="MaterialPropertyBlock"/>. Reused from frame to frame without allocating once the
/// buckets have grown.
/// </summary>
public sealed class SceneDrawList
{
    public const int PassCount = 4;
    /// <summary>
    /// The order matters: queuing code picks a pass by arithmetic, taking OpaqueLit or
    /// TransparentLit and adding 1 for unlit.
    /// </summary>
    public const int OpaqueLit = 0;
    public const int OpaqueUnlit = 1;
    public const int TransparentLit = 2;
    public const int TransparentUnlit = 3;

    /// <summary>
    /// Bounding radius per shape before scaling, indexed by the enum value; culling reads it for
    /// each shape.
    /// </summary>
    private static readonly float[] s_shapeRadius = ShapeRadii();

    /// <summary>
    /// Fixed set of 7 shapes x 4 passes = 28 buckets; a transparent lit cylinder is at 2 * 7 + 3 =
    /// 17.
    /// </summary>
    private readonly DrawBucket[] m_buckets = new DrawBucket[Primitives.ShapeCount * PassCount];
    /// <summary>
    /// Grows on demand and is never trimmed; a null Texture marks a bucket as free for reuse by the
    /// same pass and shape.
    /// </summary>
    private readonly List<DrawBucket> m_textured = new();
    private readonly Vector4[] m_planes = new Vector4[6];
    private ShaderValues m_globals;
    /// <summary>
    /// Holds the merged values of the shape being added, so it is only meaningful inside one
    /// AddShape call.
    /// </summary>
    private ShaderValues m_scratch;

    public SceneDrawList()
    {
        for (var pass = 0; pass < PassCount; pass++)
        {
            for (var shape = 0; shape < Primitives.ShapeCount; shape++)
            {
                m_buckets[pass * Primitives.ShapeCount + shape] = new DrawBucket((PrimitiveShape)shape, pass, null);
            }
        }
    }

    /// <summary>Untextured buckets, indexed pass * <see cref="Primitives.ShapeCount"/> + shape.</summary>
    public IReadOnlyList<DrawBucket> Buckets => m_buckets;

    /// <summary>Buckets with a main texture (empty ones included: skip those).</summary>
    public IReadOnlyList<DrawBucket> TexturedBuckets => m_textured;

    /// <summary>Renderers and groups visited by the last <see cref="Collect"/>.</summary>
    public int Entries { get; private set; }

    /// <summary>Instances queued since the last <see cref="Begin"/>.</summary>
    public int Instances { get; private set; }

    /// <summary>The global colour "BottomColor", when set: the bottom of the sky gradient.</summary>
    public bool HasSkyBottom { get; private set; }

    /// <summary>
    /// Only meaningful while HasSkyBottom is true.
    /// </summary>
    public Color SkyBottom { get; private set; }

    /// <summary>The untextured bucket of a pass and primitive.</summary>
    public DrawBucket GetBucket(int pass, PrimitiveShape shape) => m_buckets[pass * Primitives.ShapeCount + (int)shape];

    /// <summary>Empties the buckets and takes the camera's view and the world's globals.</summary>
    public void Begin(Camera camera, World world)
    {
        foreach (var bucket in m_buckets)
        {
            bucket.Clear();
        }

        foreach (var bucket in m_textured)
        {
            bucket.Clear();
            // Dropping the texture frees the bucket for another one and stops the list keeping an
            // unused texture alive.
            bucket.Texture = null;
        }

        Entries = 0;
        Instances = 0;
        var frustum = camera.Frustum;
        for (var i = 0; i < 6; i++)
        {
            var plane = frustum.GetPlane(i);
            m_planes[i] = new Vector4(plane.Normal, plane.Distance);
        }

        // Starting from default leaves Mask at 0 when none of the globals below is set, which lets
        // AddShape skip merging.
        m_globals = default;
        ReadGlobal(world, ShaderProperties.Dissolve);
        ReadGlobal(world, ShaderProperties.BurntColor);
        ReadGlobal(world, ShaderProperties.HitTime);
        ReadGlobal(world, ShaderProperties.Percent);
        ReadGlobal(world, ShaderProperties.Scale);
        ReadGlobal(world, ShaderProperties.Distance);
        ReadGlobal(world, ShaderProperties.Noise);
        // Read separately from the globals above because it describes the sky and takes no part in
        // the per-draw merge.
        HasSkyBottom = ShaderGlobals.TryGetGlobal(world, ShaderProperties.GlobalBottomColor, out var bottom);
        SkyBottom = new Color(bottom.X, bottom.Y, bottom.Z, bottom.W);
    }

    /// <summary>Begins, then queues every live renderer and renderer group the camera sees.</summary>
    public void Collect(Camera camera, World world)
    {
        Begin(camera, world);
        var rendering = world.GetSystem<RenderingSystem>();
        var renderers = rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            AddRenderer(renderers[i], camera);
        }

        // Parts of a group are not in the Renderers list, so walking both lists draws each live
        // renderer once.
        var groups = rendering.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var parts = groups[g].Parts;
            for (var i = 0; i < parts.Count; i++)
            {
                AddRenderer(parts[i], camera);
            }
        }

        // Counts what was visited, including renderers skipped by layer or culling; a group counts
        // as 1 however many parts it has.
        Entries = renderers.Count + groups.Count;
    }

    /// <summary>Queues a plain instance (a particle, for example) unless it is invisible or outside the view.</summary>
    public void AddInstance(PrimitiveShape shape, in Matrix4x4 world, Color color, bool unlit)
    {
        if (color.a <= 0f || !Visible(shape, world))
        {
            return;
        }

        // Alpha from 0.999 up counts as opaque. An unlit particle with alpha 0.5 gets 2 + 1 = 3,
        // TransparentUnlit.
        var pass = (color.a < 0.999f ? TransparentLit : OpaqueLit) + (unlit ? 1 : 0);
        ref var instance = ref m_buckets[pass * Primitives.ShapeCount + (int)shape].Add();
        instance.Transform = world;
        instance.Color = new Vector4(color.r, color.g, color.b, color.a);
        // The same "not set" values AddShape uses: full dissolve value 1, no hit, percent -1, no
        // burnt colour.
        instance.Effect = new Vector4(1f, 0f, -1f, 0f);
        instance.Burnt = default;
        Instances++;
    }

    private void AddRenderer(MeshRenderer renderer, Camera camera)
    {
        if (!camera.DrawsLayer(renderer.SceneObject.Layer))
        {
            return;
        }

        var world = renderer.Transform.LocalToWorldMatrix;
        var block = renderer.DrawBlock;
        var mesh = renderer.Mesh;
        if (mesh == null)
        {
            // A plain primitive has a single material, slot 0; with no slots the material is null
            // and draws white and lit.
            AddShape(renderer.Shape, world, renderer.GetDrawMaterial(0), block);
            return;
        }

        var parts = mesh.Parts;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            // Matrices are row-vector, so the part's local matrix comes first and the renderer's
            // second. Each part is culled on its own.
            AddShape(part.Shape, part.LocalMatrix * world, renderer.GetDrawMaterial(part.MaterialIndex), block);
        }
    }

    private void AddShape(PrimitiveShape shape, Matrix4x4 world, Material? material, MaterialPropertyBlock? block)
    {
        // Colour and kind come from the material alone; globals and the property block only affect
        // the values merged below.
        var color = material?.Color ?? Color.White;
        if (color.a <= 0f)
        {
            return;
        }

        var kind = material?.Kind ?? ShaderKind.Lit;
        ref readonly var values = ref m_scratch;
        // With nothing to merge, the material's values are read by reference instead of being
        // copied.
        if (block == null && m_globals.Mask == 0)
        {
            if (material != null)
            {
                values = ref material.DrawValues;
            }
            else
            {
                // Clears what an earlier shape left in the scratch values, since the reference
                // still points at them.
                m_scratch = default;
            }
        }
        else
        {
            // Later layers win, so the order must stay globals, material, block.
            m_scratch = m_globals;
            if (material != null)
            {
                m_scratch.Overlay(material.DrawValues);
            }

            if (block != null)
            {
                m_scratch.Apply(block);
            }
        }

        // Stays 0 for anything but a beam; a queued beam always carries a positive number.
        var beamCycles = 0f;
        if (kind == ShaderKind.Beam && (values.Mask & (ShaderValues.StartBit | ShaderValues.EndBit)) == (ShaderValues.StartBit | ShaderValues.EndBit))
        {
            // Replaces the renderer's own transform, so this must run before the visibility test
            // for the beam to be culled where it is drawn.
            if (!BeamMatrix(shape, values, ref world, out beamCycles))
            {
                return;
            }
        }
        else if (kind == ShaderKind.Beam)
        {
            beamCycles = 1f;
        }

        if (!Visible(shape, world))
        {
            return;
        }

        var pass = (color.a < 0.999f ? TransparentLit : OpaqueLit) + (kind != ShaderKind.Lit ? 1 : 0);
        var bucket = (values.Mask & ShaderValues.TextureBit) != 0
            ? TexturedBucket(values.MainTexture!, pass, shape)
            : m_buckets[pass * Primitives.ShapeCount + (int)shape];
        ref var instance = ref bucket.Add();
        instance.Transform = world;
        instance.Color = new Vector4(color.r, color.g, color.b, color.a);
        var mask = values.Mask;
        // Clamped values lie in 0 to 1, so a percent of -1 can only mean that none was set.
        instance.Effect = new Vector4(
            (mask & ShaderValues.DissolveBit) != 0 ? MathX.Clamp01(values.Dissolve) : 1f,
            (mask & ShaderValues.HitBit) != 0 ? MathX.Clamp01(values.HitTime) : 0f,
            (mask & ShaderValues.PercentBit) != 0 ? MathX.Clamp01(values.Percent) : -1f,
            (mask & ShaderValues.BurntBit) != 0 ? 1f : 0f);
        var burnt = values.BurntColor;
        instance.Burnt = new Vector4(burnt.X, burnt.Y, burnt.Z, beamCycles);
        Instances++;
    }

    /// <summary>The beam's primitive stretched from "_StartPoint" to "_EndPoint", "_Scale" thick; false when they meet.</summary>
    private static bool BeamMatrix(PrimitiveShape shape, in ShaderValues values, ref Matrix4x4 world, out float cycles)
    {
        var start = new Vector3(values.StartPoint.X, values.StartPoint.Y, values.StartPoint.Z);
        var end = new Vector3(values.EndPoint.X, values.EndPoint.Y, values.EndPoint.Z);
        var axis = end - start;
        var length = axis.Length();
        cycles = 0f;
        // Points this close give no usable direction to divide out, so the beam is skipped.
        if (length < 1e-5f)
        {
            return false;
        }

        var dir = axis / length;
        var thickness = (values.Mask & ShaderValues.ScaleBit) != 0 ? MathF.Max(values.Scale, 0.001f) : 0.1f;
        var extents = Primitives.LocalBounds(shape).extents;
        // Divides by the primitive's own size so the result has the wanted one. A cylinder is 1 x
        // 2 x 1, so a beam of length 4 and default thickness scales by (0.1, 2, 0.1). The floor
        // avoids dividing by zero for the flat plane and quad.
        var scale = new Vector3(
            thickness / MathF.Max(2f * extents.X, 1e-4f),
            length / MathF.Max(2f * extents.Y, 1e-4f),
            thickness / MathF.Max(2f * extents.Z, 1e-4f));
        // Scale, then turn +Y onto the beam, then move to the midpoint, because the primitives are
        // centred on their origin.
        world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.FromToRotation(Vector3.UnitY, dir))
            * Matrix4x4.CreateTranslation((start + end) * 0.5f);
        var distance = (values.Mask & ShaderValues.DistanceBit) != 0 && values.Distance > 0f ? values.Distance : length;
        var tiling = (values.Mask & ShaderValues.NoiseBit) != 0 && values.Noise.X > 0f ? values.Noise.X : 1f;
        // A length of 4 with Noise.X at 0.5 and no distance set gives 2 cycles.
        cycles = MathF.Max(distance * tiling, 0.001f);
        return true;
    }

    private DrawBucket TexturedBucket(Texture texture, int pass, PrimitiveShape shape)
    {
        DrawBucket? free = null;
        for (var i = 0; i < m_textured.Count; i++)
        {
            var bucket = m_textured[i];
            if (bucket.Pass != pass || bucket.Shape != shape)
            {
                continue;
            }

            if (ReferenceEquals(bucket.Texture, texture))
            {
                return bucket;
            }

            if (bucket.Texture == null)
            {
                // Keeps searching after finding a free bucket, as one already holding this texture
                // may come later and must be preferred to avoid splitting the draw.
                free ??= bucket;
            }
        }

        if (free == null)
        {
            free = new DrawBucket(shape, pass, texture);
            m_textured.Add(free);
        }

        free.Texture = texture;
        return free;
    }

    /// <summary>Bounding sphere of the primitive against the view's planes.</summary>
    private bool Visible(PrimitiveShape shape, in Matrix4x4 m)
    {
        var sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        // Row lengths are the axis scales, and the largest one scales the sphere: a box stretched
        // to 2 along X gets about 0.866 * 2 = 1.73.
        var radius = s_shapeRadius[(int)shape] * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        var center = new Vector4(m.M41, m.M42, m.M43, 1f);
        for (var i = 0; i < 6; i++)
        {
            // Plane normals point into the view, so a shape is dropped only when its whole sphere
            // lies behind one plane.
            if (Vector4.Dot(m_planes[i], center) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private void ReadGlobal(World world, int id)
    {
        if (ShaderGlobals.TryGetGlobal(world, id, out var value))
        {
            m_globals.Set(id, value, null, false);
        }
    }

    private static float[] ShapeRadii()
    {
        var radii = new float[Primitives.ShapeCount];
        for (var i = 0; i < radii.Length; i++)
        {
            // Half the diagonal of the local box, which encloses the shape: about 0.866 for a box
            // and 1.225 for a capsule.
            radii[i] = Primitives.LocalBounds((PrimitiveShape)i).extents.Length();
        }

        return radii;
    }
}
