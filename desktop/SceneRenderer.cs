using System.Numerics;
using Engine;
using Raylib_cs;
using Material = Engine.Material;

namespace Rampart.Desktop;

/// <summary>
/// Draws a world's 3D scene: pending one-off camera renders, then every live camera by depth (texture targets
/// first). Per camera, renderers are culled against the view, sorted into buckets by primitive and pass
/// (opaque or transparent, lit or unlit) and each bucket goes out as one instanced draw, so a scene costs at
/// most <see cref="Primitives.ShapeCount"/> x 4 draw calls per camera whatever the number of objects.
/// Particles join those buckets; lines and 3D text (<see cref="EffectsRenderer"/>) are drawn after the opaque passes.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int PassCount = 4;
    private const int OpaqueLit = 0;
    private const int OpaqueUnlit = 1;
    private const int TransparentLit = 2;

    // Clip depth 0..w (engine) to -w..w (OpenGL).
    private static readonly Matrix4x4 s_depthToGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    private static readonly Action<Camera> s_preCull = Camera.RaisePreCull;
    private static readonly Action<Camera> s_preRender = Camera.RaisePreRender;
    private static readonly Action<Camera> s_postRender = Camera.RaisePostRender;

    private readonly SceneShader m_shader;
    private readonly ShapeMesh[] m_meshes;
    private readonly InstanceData[][] m_buckets = new InstanceData[Primitives.ShapeCount * PassCount][];
    private readonly int[] m_counts = new int[Primitives.ShapeCount * PassCount];
    private readonly List<Camera> m_cameras = new();
    private readonly List<Camera> m_requests = new();
    private readonly EffectsRenderer m_effects;

    public SceneRenderer(GpuTextures textures)
    {
        Textures = textures;
        m_shader = new SceneShader();
        if (!m_shader.IsValid)
        {
            Log.Error("The scene shader could not be compiled; the 3D scene will not be drawn");
        }

        m_meshes = new ShapeMesh[Primitives.ShapeCount];
        if (m_shader.IsValid)
        {
            for (var i = 0; i < m_meshes.Length; i++)
            {
                m_meshes[i] = new ShapeMesh((PrimitiveShape)i, m_shader);
            }
        }

        for (var i = 0; i < m_buckets.Length; i++)
        {
            m_buckets[i] = new InstanceData[64];
        }

        m_effects = new EffectsRenderer(textures);
    }

    public GpuTextures Textures { get; }

    /// <summary>Instanced draw calls issued in the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last <see cref="Draw"/>.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Draws the scene into the current frame buffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        Textures.ReleaseDead();
        if (!m_shader.IsValid)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        m_effects.Begin(world);
        var rendering = world.GetSystem<RenderingSystem>();
        m_requests.Clear();
        rendering.TakeRenderRequests(m_requests);
        foreach (var camera in m_requests)
        {
            if (EngineObject.IsAlive(camera) && camera.TargetTexture != null)
            {
                RenderToTexture(camera, rendering);
            }
        }

        SortCameras(rendering.Cameras);
        foreach (var camera in m_cameras)
        {
            if (camera.TargetTexture != null)
            {
                RenderToTexture(camera, rendering);
            }
            else
            {
                RenderCamera(camera, rendering, width, height);
            }
        }

        m_requests.Clear();
        m_cameras.Clear();
    }

    public void Dispose()
    {
        foreach (var mesh in m_meshes)
        {
            mesh?.Dispose();
        }

        m_effects.Dispose();
        m_shader.Dispose();
    }

    private static void Raise(Action<Camera> raise, Camera camera)
    {
        try
        {
            raise(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Camera callback for '{camera.Name}'");
        }
    }

    /// <summary>Texture targets first, then by depth; stable, so equal depths keep their enable order.</summary>
    private void SortCameras(IReadOnlyList<Camera> cameras)
    {
        m_cameras.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var index = m_cameras.Count;
            while (index > 0 && Before(camera, m_cameras[index - 1]))
            {
                index--;
            }

            m_cameras.Insert(index, camera);
        }
    }

    private static bool Before(Camera a, Camera b)
    {
        var aTexture = a.TargetTexture != null;
        var bTexture = b.TargetTexture != null;
        if (aTexture != bTexture)
        {
            return aTexture;
        }

        return a.Depth < b.Depth;
    }

    private void RenderToTexture(Camera camera, RenderingSystem rendering)
    {
        var texture = camera.TargetTexture!;
        var target = Textures.GetRenderTarget(texture);
        Raylib.BeginTextureMode(target);
        RenderCamera(camera, rendering, texture.Width, texture.Height);
        DesignViewport.EndTextureMode();
        texture.MarkDrawn();
    }

    private void RenderCamera(Camera camera, RenderingSystem rendering, int targetWidth, int targetHeight)
    {
        Camera.Current = camera;
        Raise(s_preCull, camera);
        var rect = camera.PixelRect;
        var x = (int)MathF.Round(rect.x);
        var y = (int)MathF.Round(rect.y);
        var w = (int)MathF.Round(rect.width);
        var h = (int)MathF.Round(rect.height);
        if (w <= 0 || h <= 0)
        {
            Camera.Current = null;
            return;
        }

        Collect(camera, rendering);
        Raise(s_preRender, camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        var partial = x != 0 || y != 0 || w != targetWidth || h != targetHeight;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }

        Clear(camera, rendering.Environment);
        Rlgl.EnableShader(m_shader.Shader.Id);
        var viewProjection = camera.ViewProjectionMatrix * s_depthToGl;
        m_shader.SetCamera(camera, viewProjection, rendering);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The renderer's inverted-culling switch, or a mirrored default projection, turns the winding around.
        Rlgl.SetCullFace(camera.InvertsCulling ? 0 : 1);
        DrawPass(OpaqueLit);
        DrawPass(OpaqueUnlit);
        if (m_effects.HasStrips(camera))
        {
            Rlgl.DisableShader();
            m_effects.DrawStrips(camera, viewProjection, rendering.Environment);
            Rlgl.EnableShader(m_shader.Shader.Id);
        }

        Rlgl.DisableDepthMask();
        DrawPass(TransparentLit);
        DrawPass(TransparentLit + 1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        if (partial)
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Raise(s_postRender, camera);
        Camera.Current = null;
    }

    private static void Clear(Camera camera, EnvironmentSettings environment)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                ClearColor(environment.SkyColor);
                break;
            case CameraClearFlags.SolidColor:
                ClearColor(camera.BackgroundColor);
                break;
            case CameraClearFlags.DepthOnly:
                Gl.ClearDepth();
                break;
        }
    }

    private static void ClearColor(Engine.Color color)
    {
        var c = color.ToBytes();
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawPass(int pass)
    {
        m_shader.SetUnlit(pass == OpaqueUnlit || pass == TransparentLit + 1);
        for (var shape = 0; shape < Primitives.ShapeCount; shape++)
        {
            var bucket = pass * Primitives.ShapeCount + shape;
            var count = m_counts[bucket];
            if (count == 0)
            {
                continue;
            }

            if (Primitives.IsDoubleSided((PrimitiveShape)shape))
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
            }

            m_meshes[shape].Draw(m_buckets[bucket], count);
            DrawCalls++;
            InstancesDrawn += count;
        }
    }

    private void Collect(Camera camera, RenderingSystem rendering)
    {
        Array.Clear(m_counts);
        var frustum = camera.Frustum;
        var renderers = rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.DrawsLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var mesh = renderer.Mesh;
            if (mesh == null)
            {
                Add(renderer.Shape, world, renderer.GetDrawMaterial(0), frustum);
                continue;
            }

            var parts = mesh.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                Add(part.Shape, part.LocalMatrix * world, renderer.GetDrawMaterial(part.MaterialIndex), frustum);
            }
        }

        m_effects.CollectParticles(camera, frustum, this);
    }

    private void Add(PrimitiveShape shape, Matrix4x4 world, Material? material, Frustum frustum)
    {
        var unlit = material != null && string.Equals(material.Shader, Material.UnlitShader, StringComparison.Ordinal);
        AddInstance(shape, world, material?.Color ?? Engine.Color.White, unlit, frustum);
    }

    /// <summary>Queues one instance for the camera being collected, unless it is invisible or outside the view.</summary>
    internal void AddInstance(PrimitiveShape shape, in Matrix4x4 world, Engine.Color color, bool unlit, Frustum frustum)
    {
        if (color.a <= 0f || !frustum.Intersects(Primitives.Transform(Primitives.LocalBounds(shape), world)))
        {
            return;
        }

        var pass = (color.a < 0.999f ? TransparentLit : OpaqueLit) + (unlit ? 1 : 0);
        var bucket = pass * Primitives.ShapeCount + (int)shape;
        var count = m_counts[bucket];
        var instances = m_buckets[bucket];
        if (count == instances.Length)
        {
            Array.Resize(ref instances, instances.Length * 2);
            m_buckets[bucket] = instances;
        }

        instances[count].Transform = world;
        instances[count].Color = new Vector4(color.r, color.g, color.b, color.a);
        m_counts[bucket] = count + 1;
    }
}
