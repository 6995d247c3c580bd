using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// The off-screen camera that draws 3D item previews into textures. A preview object lives on
/// <see cref="ObjectsLayer"/> and stays inactive except while it is drawn. The engine draws one-off camera
/// renders when the host draws the frame, so each <see cref="Render"/> of a frame is queued on a camera of
/// its own (the authored one first, copies of it made as needed) and its object and light are switched on
/// only while that camera draws. Registers itself as the single <see cref="UI3DCamera"/> when created.
/// </summary>
public sealed class UI3DCamera : Behaviour
{
    [Authored] internal int m_objectsLayer = 31;

    private readonly List<RenderJob> m_jobs = new();
    private readonly List<Behaviour> m_search = new();
    private Camera? m_camera;
    private Light? m_light;
    private Action<Camera>? m_onPreCull;
    private Action<Camera>? m_onPostRender;
    private int m_jobFrame = -1;
    private int m_jobCount;
    private RenderJob? m_drawing;

    /// <summary>The layer the camera draws and previews are put on.</summary>
    public int ObjectsLayer => m_objectsLayer;

    public Camera? PreviewCamera => m_camera;

    /// <summary>Renders asked for since creation (for diagnostics and tests).</summary>
    public int RenderCount { get; private set; }

    /// <summary>Puts <paramref name="go"/> and its descendants on the preview layer and deactivates it; optionally disables its behaviours.</summary>
    public void InitObject(SceneObject go, bool disableComponents)
    {
        SetLayer(go.Transform, m_objectsLayer);
        go.SetActive(false);
        if (!disableComponents)
        {
            return;
        }

        // The default search, run after the deactivation, as the previews have always been prepared.
        go.GetComponentsInChildren(m_search);
        for (var i = 0; i < m_search.Count; i++)
        {
            m_search[i].Enabled = false;
        }

        m_search.Clear();
    }

    /// <summary>
    /// A popup's preview model of <paramref name="item"/>: its preview template instantiated at its start rotation
    /// and prepared for the registered preview camera (<see cref="InitObject"/>); none when the item has no template.
    /// </summary>
    public static SceneObject? InstantiatePreview(GItem item, bool disableComponents)
    {
        if (item.PreviewObject == null)
        {
            return null;
        }

        var model = Instantiate(item.PreviewObject);
        model.Transform.LocalRotation = MathX.Euler(item.PreviewStartRotation);
        SingletonHelper.Get<UI3DCamera>()?.InitObject(model, disableComponents);
        return model;
    }

    /// <summary>
    /// Places <paramref name="obj"/> <paramref name="distance"/> in front of the camera (plus
    /// <paramref name="localOffset"/>), turns it about world axes by <paramref name="rotateAxis"/> x
    /// <paramref name="rotationSpeed"/> x the real frame time (the turn accumulates from render to render) and
    /// draws it once into <paramref name="renderTexture"/> lit at <paramref name="lightIntensity"/>.
    /// </summary>
    public void Render(SceneObject obj, RenderTexture renderTexture, Vector3 localOffset, Vector3 rotateAxis, float rotationSpeed, float distance, float lightIntensity)
    {
        var transform = obj.Transform;
        transform.LocalPosition = new Vector3(localOffset.X, localOffset.Y, localOffset.Z + distance);
        transform.Rotate(rotateAxis * (rotationSpeed * Time.UnscaledDeltaTime), worldSpace: true);
        RenderCount++;
        if (m_light != null)
        {
            m_light.Intensity = lightIntensity;
        }

        var job = NextJob();
        if (job == null)
        {
            return;
        }

        job.Target = obj;
        job.LightIntensity = lightIntensity;
        job.Camera.TargetTexture = renderTexture;
        job.Camera.Render();
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_camera = GetComponent<Camera>();
        m_light = GetComponentInChildren<Light>(includeInactive: true);
        m_onPreCull = OnPreCull;
        m_onPostRender = OnPostRender;
        if (m_camera != null)
        {
            // It draws only when asked to.
            m_camera.Enabled = false;
        }

        if (m_light != null)
        {
            m_light.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        Camera.PreCull += m_onPreCull;
        Camera.PostRender += m_onPostRender;
    }

    protected override void OnDisable()
    {
        Camera.PreCull -= m_onPreCull;
        Camera.PostRender -= m_onPostRender;
        EndDrawing();
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayer(transform.GetChild(i), layer);
        }
    }

    /// <summary>The camera for the next render of this frame: the authored one, then copies of it.</summary>
    private RenderJob? NextJob()
    {
        if (m_camera == null)
        {
            return null;
        }

        if (m_jobFrame != Time.FrameCount)
        {
            m_jobFrame = Time.FrameCount;
            m_jobCount = 0;
        }

        if (m_jobCount == m_jobs.Count)
        {
            m_jobs.Add(new RenderJob(m_jobs.Count == 0 ? m_camera : CopyCamera(m_jobs.Count)));
        }

        return m_jobs[m_jobCount++];
    }

    private Camera CopyCamera(int index)
    {
        var obj = new SceneObject(Name + " Camera " + index);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        var copy = obj.AddComponent<Camera>();
        copy.Enabled = false;
        var source = m_camera!;
        copy.FieldOfView = source.FieldOfView;
        copy.NearClipPlane = source.NearClipPlane;
        copy.FarClipPlane = source.FarClipPlane;
        copy.Orthographic = source.Orthographic;
        copy.OrthographicSize = source.OrthographicSize;
        copy.ClearFlags = source.ClearFlags;
        copy.BackgroundColor = source.BackgroundColor;
        copy.CullingMask = source.CullingMask;
        return copy;
    }

    private void OnPreCull(Camera camera)
    {
        EndDrawing();
        for (var i = 0; i < m_jobs.Count; i++)
        {
            var job = m_jobs[i];
            if (job.Camera != camera)
            {
                continue;
            }

            if (job.Target == null || job.Target.IsDestroyed)
            {
                return;
            }

            m_drawing = job;
            job.Target.SetActive(true);
            if (m_light != null)
            {
                m_light.Intensity = job.LightIntensity;
                m_light.Enabled = true;
            }

            return;
        }
    }

    private void OnPostRender(Camera camera)
    {
        if (m_drawing != null && m_drawing.Camera == camera)
        {
            EndDrawing();
        }
    }

    private void EndDrawing()
    {
        var job = m_drawing;
        if (job == null)
        {
            return;
        }

        m_drawing = null;
        if (job.Target != null && !job.Target.IsDestroyed)
        {
            job.Target.SetActive(false);
        }

        if (m_light != null && !m_light.IsDestroyed)
        {
            m_light.Enabled = false;
        }
    }

    /// <summary>One queued render: the camera that draws it and what it shows.</summary>
    private sealed class RenderJob
    {
        public RenderJob(Camera camera)
        {
            Camera = camera;
        }

        public Camera Camera { get; }

        public SceneObject? Target { get; set; }

        public float LightIntensity { get; set; }
    }
}
