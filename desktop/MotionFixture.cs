/*
 * Builds a small outdoor scene in code and leaves it to run by itself: a spline carries the
 * runner, an animator poses it, and cameras, particles and sounds hang off that one moving object.
 * Build calls the steps in the order of what they need, since the runner takes the spline, the
 * cameras take the runner, and the overlay takes the textures those cameras draw into. After that
 * only two small behaviours of its own act: RenderEvery redraws the map, and FootstepSounds
 * answers the animation events. Names given as strings tie the animator, the events and the sound
 * groups together.
 */
using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// A sample scene for checking motion and effects in the window (not part of the game): a humanoid rig of
/// primitives running round a closed spline, posed by its animator's run state, kicking up a dust trail, with
/// the path drawn as a flat line on the grass and a 3D title behind it. Two render-texture cameras feed the UI:
/// a close-up that follows the runner every frame, and a map seen from above, rendered once every half second.
/// Footsteps (an animation event) play a short synthesised sound over a quiet looping breeze.
/// </summary>
internal static class MotionFixture
{
    private static readonly Color Sky = new(0.56f, 0.80f, 0.98f);

    /// <summary>
    /// Corners of the loop in running order, all on the ground. The first is not repeated at the
    /// end, because the spline is marked closed and joins the last back to it.
    /// </summary>
    private static readonly Vector3[] s_route =
    {
        new(-3.5f, 0f, -5f), new(3.5f, 0f, -5f), new(5f, 0f, 2f), new(2.5f, 0f, 7.5f), new(-2.5f, 0f, 7.5f), new(-5f, 0f, 2f),
    };

    public static void Build(World world)
    {
        var environment = world.GetSystem<RenderingSystem>().Environment;
        environment.SkyColor = Sky;
        environment.AmbientColor = new Color(0.58f, 0.60f, 0.68f);
        environment.Fog = true;
        // The same colour as the sky, so distant ground fades into the background instead of
        // ending at a visible edge. Fog starts at 30; the houses stand about 33 from the main
        // camera and are barely touched by it.
        environment.FogColor = Sky;
        environment.FogStartDistance = 30f;
        environment.FogEndDistance = 80f;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.84f);
        sun.Intensity = 0.85f;
        sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);

        Shape("Ground", PrimitiveShape.Plane, null, new Vector3(0f, 0f, 2f), new Vector3(60f, 1f, 60f), new Color(0.42f, 0.76f, 0.30f));
        Tree(new Vector3(-7.5f, 0f, 6f), 1.1f);
        Tree(new Vector3(7.5f, 0f, 5f), 1.3f);
        Tree(new Vector3(-6.5f, 0f, -3.5f), 0.8f);
        Tree(new Vector3(7f, 0f, -2f), 0.9f);
        // The one tree inside the loop; the others stand outside the route, so the runner passes
        // between them.
        Tree(new Vector3(0f, 0f, 1.5f), 0.8f);
        House(new Vector3(-4f, 0f, 13f), new Color(0.80f, 0.33f, 0.26f));
        House(new Vector3(4.5f, 0f, 13.5f), new Color(0.22f, 0.62f, 0.62f));

        var spline = BuildRoute();
        var runner = BuildRunner(spline);
        BuildTitle();
        // Needs the finished runner, because the close-up camera becomes its child. The two
        // textures it hands out are the only link to the overlay.
        BuildCameras(runner, out var follow, out var map);
        BuildOverlay(follow, map);
        RegisterSounds(world);
    }

    /// <summary>
    /// Makes the closed spline and draws it as a line. The line is a one-time copy of sampled
    /// points, so changing the spline later would not move it.
    /// </summary>
    private static Spline BuildRoute()
    {
        var route = new SceneObject("Route");
        var spline = route.AddComponent<Spline>();
        spline.closed = true;
        foreach (var point in s_route)
        {
            spline.points.Add(new SplinePoint(point));
        }

        // Comes after the last point is added and before the sampling below, which evaluates the
        // finished curve.
        spline.Rebuild();

        // The path line lies flat on the grass: the object's XY plane turned onto the ground.
        var path = new SceneObject("PathLine");
        path.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        var line = path.AddComponent<LineRenderer>();
        // The points are world positions, so the object's rotation turns only the face of the
        // ribbon, not the path itself.
        line.useWorldSpace = true;
        line.loop = true;
        line.alignToView = false;
        line.startWidth = line.endWidth = 0.75f;
        line.startColor = line.endColor = new Color(1f, 0.90f, 0.66f);
        const int samples = 120;
        line.PositionCount = samples;
        for (var i = 0; i < samples; i++)
        {
            // The cast to double keeps i / samples from being an integer division, which would
            // give 0 for every i. The last sample is 119 / 120, about 0.992, and not 1, which is
            // the start again on a closed route; loop draws the closing piece. The 0.02 lift keeps
            // the ribbon from flickering against the ground.
            line.SetPosition(i, spline.EvaluatePosition(i / (double)samples) + new Vector3(0f, 0.02f, 0f));
        }

        return spline;
    }

    /// <summary>
    /// Puts everything that moves on one object: the follower carries it along the spline, while
    /// the rig, footstep sounds and dust ride with it.
    /// </summary>
    private static SceneObject BuildRunner(Spline spline)
    {
        var runner = new SceneObject("Runner");
        var follower = runner.AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.followSpeed = 3.2f;
        // Set after the spline is assigned, as a percent has meaning only on a route. The runner
        // starts 8% of the way round.
        follower.SetPercent(0.08, silent: true);

        var animator = runner.AddComponent<Animator>();
        animator.Controller = RunnerController();
        var rig = PawnModel.Build(runner, new Color(1f, 0.42f, 0.20f), new Color(0.22f, 0.40f, 0.95f));
        // Ties the rig to the animator, whose run state names the clip; no clip is set on the rig
        // itself.
        rig.animator = animator;
        // Sits on the same object as the animator whose run state raises the footstep events.
        runner.AddComponent<FootstepSounds>();

        var dust = new SceneObject("Dust");
        dust.Transform.SetParent(runner.Transform, worldPositionStays: false);
        dust.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.3f);
        var particles = dust.AddComponent<ParticleSystem>();
        // In world space the puffs stay where they were born while the runner moves on, which is
        // what makes a trail. In local space the cloud would travel with him.
        particles.simulationSpace = ParticleSimulationSpace.World;
        // With lifetimes of 0.5 to 0.9 s, 45 a second keeps roughly 22 to 40 particles alive at a
        // time.
        particles.rateOverTime = 45f;
        particles.startLifetime = new MinMax(0.5f, 0.9f);
        particles.startSpeed = new MinMax(0.6f, 1.6f);
        particles.startSize = new MinMax(0.22f, 0.38f);
        particles.startColor = new Color(0.93f, 0.84f, 0.66f);
        particles.startColor2 = new Color(0.82f, 0.70f, 0.52f);
        particles.randomBetweenColors = true;
        particles.startRotation = new MinMax(0f, 360f);
        particles.randomRotation3D = true;
        particles.angularSpeed = new MinMax(-180f, 180f);
        // Slightly negative, so the dust drifts upwards instead of falling.
        particles.gravityModifier = -0.05f;
        particles.shape = ParticleShapeType.Hemisphere;
        particles.radius = 0.25f;
        particles.renderMesh = ParticleMesh.Cube;
        particles.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        // White keys leave the two start colours as they are. Alpha holds at 1 until 60% of the
        // lifetime and then falls to 0.2; the puff still vanishes fully because its size shrinks
        // to 0.
        particles.colorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0.2f, 1f) });
        // Called last, so that the system starts afresh with all the settings above.
        particles.Restart();
        return runner;
    }

    /// <summary>
    /// One looping state that is also the default, so the run begins without a transition. Its
    /// speed comes from the AnimSpeed parameter, which stays at its default of 1.2 because nothing
    /// here sets it. The two events lie half a cycle apart, one for each foot, which spaces the
    /// steps evenly across the loop.
    /// </summary>
    private static AnimatorController RunnerController()
    {
        var controller = new AnimatorController { Name = "Runner" };
        var speed = controller.AddParameter("AnimSpeed", AnimatorParameterType.Float);
        speed.defaultFloat = 1.2f;
        var run = controller.AddState("Run", 0.6f, loop: true);
        run.clip = "SurvivorRun";
        run.speedParameter = "AnimSpeed";
        run.events.Add(new AnimationEvent { functionName = "OnFootstep", normalizedTime = 0.25f });
        run.events.Add(new AnimationEvent { functionName = "OnFootstep", normalizedTime = 0.75f });
        controller.defaultState = "Run";
        return controller;
    }

    private static void BuildTitle()
    {
        // A dark copy just behind lifts the title off the sky.
        Title("TitleShadow", new Vector3(0.14f, 4.96f, 12.08f), new Color(0.10f, 0.14f, 0.30f));
        Title("Title", new Vector3(0f, 5.1f, 12f), new Color(1f, 0.84f, 0.22f));
        var subtitle = new SceneObject("Subtitle").AddComponent<TextMesh>();
        subtitle.Transform.Position = new Vector3(0f, 3.3f, 11.95f);
        // The same tilt as in Title, so that both lines of text lie parallel.
        subtitle.Transform.Rotation = MathX.Euler(-8f, 0f, 0f);
        subtitle.text = "run, survivor, run!";
        subtitle.fontSize = 48;
        subtitle.characterSize = 0.15f;
        subtitle.anchor = TextMeshAnchor.MiddleCenter;
        subtitle.fontStyle = TextMeshFontStyle.Italic;
        subtitle.color = Color.White;
    }

    private static void Title(string name, Vector3 position, Color color)
    {
        var text = new SceneObject(name).AddComponent<TextMesh>();
        text.Transform.Position = position;
        text.Transform.Rotation = MathX.Euler(-8f, 0f, 0f);
        text.text = "RAMPART";
        text.fontSize = 64;
        text.characterSize = 0.24f;
        text.anchor = TextMeshAnchor.MiddleCenter;
        text.fontStyle = TextMeshFontStyle.Bold;
        text.color = color;
    }

    /// <summary>
    /// Creates three cameras: the main view, the close-up and the map. The last two draw into the
    /// textures returned through the out parameters, which are assigned here before anything shows
    /// them.
    /// </summary>
    private static void BuildCameras(SceneObject runner, out RenderTexture follow, out RenderTexture map)
    {
        var main = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 17f, -15f);
        // Turns the camera towards the point (0, 0, 1) on the ground, near the middle of the
        // route, whose z runs from -5 to 7.5.
        main.Transform.Rotation = MathX.LookRotation(new Vector3(0f, 0f, 1f) - main.Transform.Position);
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        main.AddComponent<AudioListener>();

        // A close-up riding along with the runner (on the inside of the loop, clear of the trees), drawn into a texture every frame.
        follow = new RenderTexture(400, 300) { Name = "RunnerCam" };
        var followObject = new SceneObject("RunnerCamera");
        followObject.Transform.SetParent(runner.Transform, worldPositionStays: false);
        var eye = new Vector3(-1.3f, 1.7f, 2.7f);
        followObject.Transform.LocalPosition = eye;
        // Worked out in the runner's own space, from the eye to a point 1.1 above his feet, and
        // set as a local rotation. The parent then keeps him framed through every turn.
        followObject.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 1.1f, 0f) - eye);
        var followCamera = followObject.AddComponent<Camera>();
        followCamera.FieldOfView = 50f;
        followCamera.TargetTexture = follow;

        // The map: a switched-off camera rendered on request.
        map = new RenderTexture(256, 256) { Name = "Map" };
        var mapObject = new SceneObject("MapCamera");
        // Straight above the loop, a little off its middle in z. With no perspective, the height
        // of 30 does not change the scale of the map.
        mapObject.Transform.Position = new Vector3(0f, 30f, 1f);
        mapObject.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        var mapCamera = mapObject.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.OrthographicSize = 9f;
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(0.2f, 0.3f, 0.2f);
        mapCamera.TargetTexture = map;
        // Switched off so that it is not drawn with the other cameras on every frame; RenderEvery
        // calls Render on it instead.
        mapCamera.Enabled = false;
        mapObject.AddComponent<RenderEvery>().target = mapCamera;
    }

    /// <summary>
    /// Lays two framed pictures over the scene, the close-up at the bottom right and the map at the
    /// bottom left. The raw images hold the same texture objects the cameras draw into, so new
    /// frames appear without any copying here.
    /// </summary>
    private static void BuildOverlay(RenderTexture follow, RenderTexture map)
    {
        var rounded = Sprite.Create(SpriteShape.RoundedRectangle, 64, 64, cornerRadius: 20, name: "Rounded");
        var canvas = new SceneObject("FixtureCanvas").AddComponent<Canvas>();
        var safe = UiFixture.Rect(canvas, "Safe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        safe.SceneObject.AddComponent<SafeArea>();

        var frame = UiFixture.AddImage(safe, "CamFrame", rounded, new Color(0.10f, 0.12f, 0.20f, 0.9f), new Vector2(1f, 0f), new Vector2(-140f, 130f), new Vector2(256f, 224f));
        frame.Type = ImageType.Sliced;
        // The frame is 44 units taller than the picture, and the shift of 12 downwards gives most
        // of that to the label above it.
        var view = UiFixture.Rect(frame, "CamView", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(240f, 180f)).SceneObject.AddComponent<RawImage>();
        view.Texture = follow;
        var label = UiFixture.AddText(frame, "CamLabel", "RUNNER CAM", new Vector2(0.5f, 1f), new Vector2(0f, -17f), new Vector2(240f, 28f), 20);
        label.Color = new Color(1f, 0.84f, 0.22f);

        var mapFrame = UiFixture.AddImage(safe, "MapFrame", rounded, new Color(0.10f, 0.12f, 0.20f, 0.9f), new Vector2(0f, 0f), new Vector2(98f, 110f), new Vector2(156f, 156f));
        mapFrame.Type = ImageType.Sliced;
        var mapView = UiFixture.Rect(mapFrame, "MapView", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f)).SceneObject.AddComponent<RawImage>();
        mapView.Texture = map;
    }

    /// <summary>
    /// Registers both sound groups under the names used to play them. The breeze starts at once, so
    /// it has to be registered first; the footstep group only waits for FootstepSounds.
    /// </summary>
    private static void RegisterSounds(World world)
    {
        var audio = world.GetSystem<AudioSystem>();
        var breeze = new SoundGroup { Name = "FixtureBreeze", volume = 0.12f, loop = true, maxInstances = 1 };
        // No attack or decay and the same frequency at both ends, so the loop has no fade or jump
        // where it starts over.
        breeze.sounds.Add(new SoundDescription
        {
            name = "breeze",
            wave = SoundWave.Noise,
            frequencyStart = 180f,
            frequencyEnd = 180f,
            duration = 2f,
            attack = 0f,
            decay = 0f,
            noise = 0.3f,
            volume = 0.5f,
            tremoloDepth = 0.4f,
            tremoloRate = 0.5f,
            seed = 11,
        });
        audio.Register(breeze);
        audio.Play("FixtureBreeze");

        // The pitch range of 0.9 to 1.1 makes repeats of the single step sound differ, and at most
        // two may overlap.
        var group = new SoundGroup { Name = "FixtureFootstep", volume = 0.35f, pitchMin = 0.9f, pitchMax = 1.1f, maxInstances = 2 };
        group.sounds.Add(new SoundDescription
        {
            name = "step",
            wave = SoundWave.Noise,
            frequencyStart = 900f,
            frequencyEnd = 300f,
            duration = 0.07f,
            attack = 0.003f,
            decay = 0.05f,
            noise = 0.5f,
            volume = 0.6f,
            seed = 7,
        });
        audio.Register(group);
    }

    private static MeshRenderer Shape(string name, PrimitiveShape shape, Transform? parent, Vector3 position, Vector3 scale, Color color) =>
        PawnModel.Shape(name, shape, parent, position, scale, color);

    /// <summary>
    /// The parts are children of a root at ground level, so size scales their shapes and their
    /// heights together: at 1.3 the crown's centre rises from 1.7 to 2.21.
    /// </summary>
    private static void Tree(Vector3 position, float size)
    {
        var tree = new SceneObject("Tree");
        tree.Transform.Position = position;
        tree.Transform.LocalScale = new Vector3(size, size, size);
        Shape("Trunk", PrimitiveShape.Cylinder, tree.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.6f, 0.3f), new Color(0.55f, 0.36f, 0.20f));
        Shape("Crown", PrimitiveShape.Sphere, tree.Transform, new Vector3(0f, 1.7f, 0f), new Vector3(1.5f, 1.4f, 1.5f), new Color(0.20f, 0.62f, 0.25f));
        Shape("Top", PrimitiveShape.Sphere, tree.Transform, new Vector3(0.15f, 2.4f, 0.05f), new Vector3(0.9f, 0.85f, 0.9f), new Color(0.28f, 0.72f, 0.30f));
    }

    /// <summary>
    /// Places the parts around a root on the ground. The walls are 2.4 high and centred at 1.2, so
    /// they stand on it, and their front is at z = -1.3; the door and windows sit at -1.31, just in
    /// front, to keep them from flickering against the wall.
    /// </summary>
    private static void House(Vector3 position, Color walls)
    {
        var house = new SceneObject("House");
        house.Transform.Position = position;
        Shape("Walls", PrimitiveShape.Box, house.Transform, new Vector3(0f, 1.2f, 0f), new Vector3(3.2f, 2.4f, 2.6f), walls);
        var roof = Shape("Roof", PrimitiveShape.Box, house.Transform, new Vector3(0f, 2.7f, 0f), new Vector3(3.5f, 1.3f, 1.3f), new Color(0.35f, 0.24f, 0.22f));
        // A square bar turned on its edge makes the gable. Its diagonal is 1.3 x 1.41, about 1.84,
        // so it reaches from 1.78 to 3.62; the lower part is hidden in the walls, which end at
        // 2.4.
        roof.Transform.LocalRotation = MathX.Euler(45f, 0f, 0f);
        Shape("Door", PrimitiveShape.Quad, house.Transform, new Vector3(0f, 0.6f, -1.31f), new Vector3(0.7f, 1.2f, 1f), new Color(0.30f, 0.18f, 0.12f));
        Shape("WindowL", PrimitiveShape.Quad, house.Transform, new Vector3(-1f, 1.5f, -1.31f), new Vector3(0.6f, 0.6f, 1f), new Color(0.95f, 0.95f, 0.80f));
        Shape("WindowR", PrimitiveShape.Quad, house.Transform, new Vector3(1f, 1.5f, -1.31f), new Vector3(0.6f, 0.6f, 1f), new Color(0.95f, 0.95f, 0.80f));
    }

    /// <summary>Renders a switched-off camera into its texture at a fixed interval.</summary>
    private sealed class RenderEvery : Behaviour
    {
        public Camera? target;
        public float interval = 0.5f;
        /// <summary>
        /// Seconds left until the next picture. It starts at 0, so the first update with a target
        /// renders at once and the map is not left blank for half a second.
        /// </summary>
        private float m_wait;

        protected override void OnUpdate()
        {
            // Unscaled time keeps the map refreshing when the game's time is slowed or stopped.
            m_wait -= Time.UnscaledDeltaTime;
            if (m_wait <= 0f && target != null)
            {
                // Starts a full interval again and drops any overshoot, so the gap is rounded up
                // to whole frames: with frames of 0.2 s the map is drawn every 0.6 s.
                m_wait = interval;
                target.Render();
            }
        }
    }

    /// <summary>Plays a step on the run clip's footstep events.</summary>
    private sealed class FootstepSounds : Behaviour
    {
        /// <summary>
        /// Found through the functionName text in RunnerController, so a rename must be made there
        /// too. The group name must likewise match the one in RegisterSounds.
        /// </summary>
        private void OnFootstep() => Audio.PlayGroup("FixtureFootstep", Transform.Position, 1f);
    }
}
