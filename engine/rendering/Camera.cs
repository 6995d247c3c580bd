using System.Numerics;

namespace Engine;

/// <summary>
/// A view of the world. Enabled cameras draw every frame by ascending <see cref="Depth"/>, those with a
/// <see cref="TargetTexture"/> first; <see cref="Render"/> draws a camera once into its texture at the next
/// drawing. Views look along the object's forward (+Z) with +Y up. Screen points are pixels with the origin
/// at the bottom left (like touches) and a z that is the distance in front of the camera along its forward;
/// viewport points are 0..1 over the camera's <see cref="Rect"/>.
/// <see cref="PreCull"/>, <see cref="PreRender"/> and <see cref="PostRender"/> are raised by the drawing host
/// for each camera it draws (use <see cref="Transform"/>'s forward there to face objects to the camera).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Sky;

    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int CullingMask = -1;

    /// <summary>Draw order: lower first.</summary>
    public float Depth;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The part of the screen (or target) drawn into, in 0..1 viewport units.</summary>
    public Rect Rect = new(0f, 0f, 1f, 1f);

    /// <summary>Mirrors the default projection left to right (flips X); faces are culled the other way round with it.</summary>
    public bool MirroredProjection;

    private Matrix4x4? m_customProjection;
    private bool? m_requestedInvertCulling;

    /// <summary>Raised before a camera culls and draws the scene.</summary>
    public static event Action<Camera>? PreCull;

    /// <summary>Raised after culling, right before the camera draws.</summary>
    public static event Action<Camera>? PreRender;

    /// <summary>Raised after the camera has drawn.</summary>
    public static event Action<Camera>? PostRender;

    /// <summary>The camera the host is drawing with right now, else null.</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>The first live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = World.Current?.GetSystem<RenderingSystem>().Cameras;
            if (cameras == null || cameras.Count == 0)
            {
                return null;
            }

            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return cameras[0];
        }
    }

    /// <summary>Live cameras of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Current?.GetSystem<RenderingSystem>().Cameras ?? Array.Empty<Camera>();

    internal bool RenderRequested { get; set; }

    /// <summary>Size in pixels of what the camera draws into: its target texture, else the screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture != null)
            {
                return new Vector2(TargetTexture.Width, TargetTexture.Height);
            }

            var screen = (SceneObject.World ?? World.Current)?.Screen;
            return screen == null ? new Vector2(540f, 960f) : new Vector2(screen.Width, screen.Height);
        }
    }

    /// <summary>The drawn rectangle in pixels, origin bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            return new Rect(Rect.x * size.X, Rect.y * size.Y, Rect.width * size.X, Rect.height * size.Y);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);

    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    /// <summary>Width over height of the drawn rectangle.</summary>
    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.height > 0f && rect.width > 0f ? rect.width / rect.height : 1f;
        }
    }

    /// <summary>World to view space (row-vector convention: view = world * matrix; the camera looks along +Z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    /// <summary>
    /// View to clip space, left-handed with clip depth 0..w (System.Numerics, row vectors: clip = view * matrix).
    /// Reads the custom matrix once one is set, else <see cref="DefaultProjectionMatrix"/>; setting it keeps that
    /// matrix (no longer following field of view, clip planes or aspect) until <see cref="ResetProjectionMatrix"/>.
    /// Drawing, culling and the screen and world conversions all use it: a level mirrored with
    /// <c>ProjectionMatrix = Matrix4x4.CreateScale(-1, 1, 1) * DefaultProjectionMatrix</c> aims where it is drawn.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => m_customProjection ?? DefaultProjectionMatrix;
        set => m_customProjection = value;
    }

    /// <summary>Whether <see cref="ProjectionMatrix"/> is a custom one.</summary>
    public bool HasCustomProjection => m_customProjection.HasValue;

    /// <summary>The projection of the field of view (or orthographic size), clip planes and aspect, mirrored with <see cref="MirroredProjection"/>.</summary>
    public Matrix4x4 DefaultProjectionMatrix
    {
        get
        {
            var near = MathF.Max(NearClipPlane, 1e-4f);
            var far = MathF.Max(FarClipPlane, near + 1e-3f);
            var aspect = Aspect;
            var projection = Orthographic
                ? Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * aspect, 2f * OrthographicSize, near, far)
                : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathX.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180f, aspect, near, far);
            return MirroredProjection ? Matrix4x4.CreateScale(-1f, 1f, 1f) * projection : projection;
        }
    }

    /// <summary>
    /// Whether the host draws this camera with front and back faces swapped: the renderer's switch
    /// (<see cref="RenderSettings.InvertCulling"/>; for a one-off <see cref="Render"/>, as it was when the render
    /// was asked for), turned round once more by <see cref="MirroredProjection"/> when no custom projection is set.
    /// </summary>
    public bool InvertsCulling
    {
        get
        {
            var world = SceneObject.World ?? World.Current;
            var inverted = m_requestedInvertCulling ?? (world != null && world.GetSystem<RenderingSystem>().InvertCulling);
            return inverted != (MirroredProjection && !HasCustomProjection);
        }
    }

    /// <summary>Back to the default projection (<see cref="DefaultProjectionMatrix"/>).</summary>
    public void ResetProjectionMatrix() => m_customProjection = null;

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The view volume, for culling.</summary>
    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        ViewportLine(new Vector2(viewport.X, viewport.Y), out var nearPoint, out var farPoint);
        var near = MathF.Max(NearClipPlane, 1e-4f);
        var far = MathF.Max(FarClipPlane, near + 1e-3f);
        return Vector3.Lerp(nearPoint, farPoint, (viewport.Z - near) / (far - near));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        ViewportLine(viewport, out var nearPoint, out var farPoint);
        return new Ray(nearPoint, Vector3.Normalize(farPoint - nearPoint));
    }

    /// <summary>A ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var viewport = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var rect = PixelRect;
        return new Vector3(
            rect.width != 0f ? (screen.X - rect.x) / rect.width : 0f,
            rect.height != 0f ? (screen.Y - rect.y) / rect.height : 0f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var rect = PixelRect;
        return new Vector3(rect.x + viewport.X * rect.width, rect.y + viewport.Y * rect.height, viewport.Z);
    }

    /// <summary>
    /// Draws the camera once into its <see cref="TargetTexture"/> at the host's next drawing, with the renderer's
    /// inverted-culling switch as it is now (so a caller may switch it for this render and restore it at once).
    /// </summary>
    public void Render()
    {
        if (TargetTexture == null)
        {
            Log.Warning($"Camera '{Name}' was asked to render but has no target texture");
            return;
        }

        (SceneObject.World ?? World.Require()).GetSystem<RenderingSystem>().RequestRender(this);
    }

    internal static void RaisePreCull(Camera camera) => PreCull?.Invoke(camera);

    internal static void RaisePreRender(Camera camera) => PreRender?.Invoke(camera);

    internal static void RaisePostRender(Camera camera)
    {
        // A one-off render's culling holds for that drawing only.
        camera.m_requestedInvertCulling = null;
        PostRender?.Invoke(camera);
    }

    internal void KeepCullingForRender(bool invertCulling) => m_requestedInvertCulling = invertCulling;

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics()
    {
        PreCull = null;
        PreRender = null;
        PostRender = null;
        Current = null;
    }

    protected override void OnEnable() => SceneObject.World?.GetSystem<RenderingSystem>().Add(this);

    protected override void OnDisable() => SceneObject.World?.GetSystem<RenderingSystem>().Remove(this);

    private void ViewportLine(Vector2 viewport, out Vector3 nearPoint, out Vector3 farPoint)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse))
        {
            nearPoint = Transform.Position;
            farPoint = nearPoint + Transform.Forward;
            return;
        }

        var x = viewport.X * 2f - 1f;
        var y = viewport.Y * 2f - 1f;
        nearPoint = Unproject(new Vector4(x, y, 0f, 1f), inverse);
        farPoint = Unproject(new Vector4(x, y, 1f, 1f), inverse);
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(clip, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
