using System.Numerics;
using Engine;
using Raylib_cs;
using Material = Engine.Material;

namespace Rampart.Desktop;

/// <summary>
/// Draws a world's 3D scene: pending one-off camera renders, then every live camera by depth (texture targets
/// first). Per camera, the engine's <see cref="SceneDrawList"/> culls renderers and rig groups against the view
/// and sorts them into buckets by primitive, pass (opaque or transparent, lit or unlit) and main texture, with
/// the material properties as instance data; each bucket goes out as one instanced draw, so a scene costs at
/// most <see cref="Primitives.ShapeCount"/> x 4 draw calls per camera (plus one per textured bucket) whatever
/// the number of objects. Particles join those buckets; lines and 3D text (<see cref="EffectsRenderer"/>) are
/// drawn after the opaque passes. The screen is cleared once per frame: by the first camera drawing to it,
/// else with the sky colour.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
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
    private readonly SceneDrawList m_list = new();
    private readonly HashSet<Engine.Texture> m_badTextures = new(ReferenceEqualityComparer.Instance);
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

        m_effects = new EffectsRenderer(textures);
    }

    public GpuTextures Textures { get; }

    /// <summary>Instanced draw calls issued in the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last <see cref="Draw"/>.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Draw entries (renderers and rig groups) the last camera visited.</summary>
    public int Entries => m_list.Entries;

    /// <summary>Draws the scene into the current frame buffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        Textures.ReleaseDead();
        var rendering = world.GetSystem<RenderingSystem>();
        if (!m_shader.IsValid)
        {
            ClearColor(rendering.Environment.SkyColor);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        m_effects.Begin(world);
        m_requests.Clear();
        rendering.TakeRenderRequests(m_requests);
        foreach (var camera in m_requests)
        {
            if (EngineObject.IsAlive(camera) && camera.TargetTexture != null)
            {
                RenderToTexture(camera, world, rendering);
            }
        }

        SortCameras(rendering.Cameras);
        if (!ScreenClearedByCamera())
        {
            ClearColor(rendering.Environment.SkyColor);
        }

        foreach (var camera in m_cameras)
        {
            if (camera.TargetTexture != null)
            {
                RenderToTexture(camera, world, rendering);
            }
            else
            {
                RenderCamera(camera, world, rendering, width, height);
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

    /// <summary>Whether the first camera drawing to the screen clears all of it with a colour.</summary>
    private bool ScreenClearedByCamera()
    {
        foreach (var camera in m_cameras)
        {
            if (camera.TargetTexture != null)
            {
                continue;
            }

            var r = camera.Rect;
            return camera.ClearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor
                && r.x <= 0f && r.y <= 0f && r.x + r.width >= 1f && r.y + r.height >= 1f;
        }

        return false;
    }

    private void RenderToTexture(Camera camera, World world, RenderingSystem rendering)
    {
        var texture = camera.TargetTexture!;
        var target = Textures.GetRenderTarget(texture);
        Raylib.BeginTextureMode(target);
        RenderCamera(camera, world, rendering, texture.Width, texture.Height);
        DesignViewport.EndTextureMode();
        texture.MarkDrawn();
    }

    private void RenderCamera(Camera camera, World world, RenderingSystem rendering, int targetWidth, int targetHeight)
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

        m_list.Collect(camera, world);
        m_effects.CollectParticles(camera, m_list);
        Raise(s_preRender, camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        var partial = x != 0 || y != 0 || w != targetWidth || h != targetHeight;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }

        Clear(camera, rendering.Environment, x, y, w, h, targetWidth, targetHeight);
        Rlgl.EnableShader(m_shader.Shader.Id);
        var viewProjection = camera.ViewProjectionMatrix * s_depthToGl;
        m_shader.SetCamera(camera, viewProjection, rendering, (float)(world.Time.Time % 3600.0));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The renderer's inverted-culling switch, or a mirrored default projection, turns the winding around.
        Rlgl.SetCullFace(camera.InvertsCulling ? 0 : 1);
        DrawPass(SceneDrawList.OpaqueLit);
        DrawPass(SceneDrawList.OpaqueUnlit);
        if (m_effects.HasStrips(camera))
        {
            Rlgl.DisableShader();
            m_effects.DrawStrips(camera, viewProjection, rendering.Environment);
            Rlgl.EnableShader(m_shader.Shader.Id);
        }

        Rlgl.DisableDepthMask();
        DrawPass(SceneDrawList.TransparentLit);
        DrawPass(SceneDrawList.TransparentUnlit);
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

    private void Clear(Camera camera, EnvironmentSettings environment, int x, int y, int w, int h, int targetWidth, int targetHeight)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                if (m_list.HasSkyBottom)
                {
                    SkyGradient(environment.SkyColor, m_list.SkyBottom, x, y, w, h, targetWidth, targetHeight);
                }
                else
                {
                    ClearColor(environment.SkyColor);
                }

                break;
            case CameraClearFlags.SolidColor:
                ClearColor(camera.BackgroundColor);
                break;
            case CameraClearFlags.DepthOnly:
                Gl.ClearDepth();
                break;
        }
    }

    /// <summary>The sky from its colour at the top to the global "BottomColor" at the bottom of the camera's rectangle.</summary>
    private static void SkyGradient(Engine.Color top, Engine.Color bottom, int x, int y, int w, int h, int targetWidth, int targetHeight)
    {
        Gl.ClearDepth();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        // 2D drawing has its origin at the top left; the camera rectangle's is at the bottom left.
        Raylib.DrawRectangleGradientV(x, targetHeight - y - h, w, h, ToNative(top), ToNative(bottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
    }

    private static Raylib_cs.Color ToNative(Engine.Color color)
    {
        var c = color.ToBytes();
        return new Raylib_cs.Color(c.r, c.g, c.b, (byte)255);
    }

    private static void ClearColor(Engine.Color color)
    {
        var c = color.ToBytes();
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawPass(int pass)
    {
        m_shader.SetUnlit(pass == SceneDrawList.OpaqueUnlit || pass == SceneDrawList.TransparentUnlit);
        for (var shape = 0; shape < Primitives.ShapeCount; shape++)
        {
            DrawBucket(m_list.GetBucket(pass, (PrimitiveShape)shape), 0);
        }

        var textured = m_list.TexturedBuckets;
        for (var i = 0; i < textured.Count; i++)
        {
            var bucket = textured[i];
            if (bucket.Pass != pass || bucket.Count == 0)
            {
                continue;
            }

            // A texture the GPU has nothing for draws the material's colour alone.
            var gpu = bucket.Texture != null ? Textures.Get(bucket.Texture) : null;
            if (gpu == null && bucket.Texture != null && m_badTextures.Add(bucket.Texture))
            {
                Log.Warning($"Texture '{bucket.Texture.Name}' could not be loaded; drawing its material's colour");
            }

            DrawBucket(bucket, gpu?.Id ?? 0);
        }
    }

    private void DrawBucket(DrawBucket bucket, uint textureId)
    {
        var count = bucket.Count;
        if (count == 0)
        {
            return;
        }

        if (Primitives.IsDoubleSided(bucket.Shape))
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }

        if (textureId != 0)
        {
            m_shader.SetTexture(textureId);
        }

        m_meshes[(int)bucket.Shape].Draw(bucket.Instances, count);
        if (textureId != 0)
        {
            m_shader.SetTexture(0);
        }

        DrawCalls++;
        InstancesDrawn += count;
    }
}
