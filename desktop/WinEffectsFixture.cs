/*
 * Builds a small scene by code to show the win effects without loading the game scene. Build boots
 * the host, then creates the camera, light, rotor, confetti, coins and canvas, and wires them to
 * the components that animate them. Nothing is played during Build: the confetti, caption and
 * coins are handed to a WinStarter, whose OnStart sets them going once the world runs. The Burst
 * and Coins helpers only configure particle systems and return them.
 */
using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.UIEssentials;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The win effects in the window (not part of the game): three confetti bursts played a fifth of a second
/// apart, the win caption revealed letter by letter, a pulsing and shining button, coins flying up to a
/// wallet coin that jumps at each arrival, and a turning rotor.
/// </summary>
internal static class WinEffectsFixture
{
    /// <summary>
    /// One burst is made per colour, so the length of this array also sets how many systems
    /// WinParticles receives.
    /// </summary>
    private static readonly Color[] Confetti =
    {
        new(1f, 0.84f, 0.25f), new(0.35f, 0.8f, 1f), new(1f, 0.4f, 0.6f),
    };

    public static void Build(HeadlessHost host)
    {
        // The boot without a scene: the caption's reveal runs on the framework's per-frame updater.
        host.World.SceneSource = null;
        host.Boot();
        var world = host.World;
        var environment = world.GetSystem<RenderingSystem>().Environment;
        environment.SkyColor = new Color(0.2f, 0.25f, 0.45f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);

        // The rotor of the rescue helicopter, turning on its own.
        var rotor = PawnModel.Shape("Rotor", PrimitiveShape.Box, null, new Vector3(0f, 4.6f, 4f), new Vector3(4.5f, 0.06f, 0.25f), new Color(0.2f, 0.2f, 0.22f));
        var spin = rotor.SceneObject.AddComponent<Rotate>();
        spin.rotationAxis = Vector3.UnitY;
        spin.heliceSpeedRotate = 400f;

        var bursts = new ParticleSystem[Confetti.Length];
        for (var i = 0; i < bursts.Length; i++)
        {
            // Spreads the bursts 3.5 apart: x is -3.5, 0 and 3.5 for the three colours. The spread
            // is centred only for three; a fourth colour would land at 7.
            bursts[i] = Burst(new Vector3(-3.5f + (3.5f * i), 0.5f, 2f), Confetti[i]);
        }

        var winParticles = new SceneObject("WinParticles").AddComponent<WinParticles>();
        winParticles.particles = bursts;

        var wallet = PawnModel.Shape("WalletCoin", PrimitiveShape.Cylinder, null, new Vector3(1.9f, 4.6f, 2f), new Vector3(0.6f, 0.08f, 0.6f), new Color(1f, 0.8f, 0.2f));
        // The cylinder is thin along its own y axis (0.08), so a quarter turn about x points that
        // axis along z and shows the round face to the camera at z -10.
        wallet.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        // The holder is put at the coin's position before the coin becomes its child, so the two
        // coincide and the coin can move relative to a parent that stays put.
        var holder = new SceneObject("Wallet");
        holder.Transform.Position = wallet.Transform.Position;
        wallet.Transform.SetParent(holder.Transform);
        var coins = Coins(new Vector3(0f, 0.2f, 1f));
        var flight = coins.SceneObject.AddComponent<DolarFX>();
        // The flying coins aim at the coin object itself, not at its holder. They start near (0,
        // 0.2, 1) and the target is at (1.9, 4.6, 2), so they travel up and to the right.
        flight.m_posToReach = wallet.SceneObject;
        flight.m_easingType = EasingType.QUAD_IN;
        flight.m_startLifetime = 0.1f;
        flight.m_endLifetime = 0.9f;

        var rounded = Sprite.Create(SpriteShape.RoundedRectangle, 64, 64, cornerRadius: 24, name: "Rounded");
        var canvas = new SceneObject("WinCanvas").AddComponent<Canvas>();
        var safe = UiFixture.Rect(canvas, "Safe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The text starts empty because WinStarter supplies the words through WinText.Show when
        // the scene starts.
        var caption = UiFixture.AddText(safe, "WinText", string.Empty, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(520, 120), 88);
        caption.Color = new Color(1f, 0.85f, 0.3f);
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var living = caption.SceneObject.AddComponent<LivingText>();
        living.characterOffset = 0.1f;
        living.properties = new[]
        {
            new LivingProperty("Scale") { axis = LivingProperty.Axis.XY },
            new LivingProperty("Alpha") { curveModifier = CurveShape.Linear },
        };
        caption.SceneObject.AddComponent<SmoothOutline>().EffectDistance = new Vector2(4f, 4f);
        // The object is off while WinText is added, so WinText first becomes active together with
        // a LivingText and an outline that are already set up. Adding it to an active object would
        // lose that order.
        caption.SceneObject.SetActive(false);
        var winText = caption.SceneObject.AddComponent<WinText>();
        caption.SceneObject.SetActive(true);

        var next = UiFixture.AddImage(safe, "Claim", rounded, new Color(0.3f, 0.8f, 0.35f), new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(340, 110));
        next.Type = ImageType.Sliced;
        // The button gets a material of its own, so a property written to it for the shine affects
        // no other graphic. None is set here, and UiMaterialShader takes the button over only once
        // the material has one it knows.
        next.Material = new UiMaterial { Name = "ClaimShine" };
        // Switched off while PulseButton is added and configured, so that activation finds
        // autoPulse, the amplitude and the period already in place rather than their defaults. The
        // shine is turned on only after activation.
        next.SceneObject.SetActive(false);
        var pulse = next.SceneObject.AddComponent<PulseButton>();
        pulse.autoPulse = true;
        pulse.pulseAmplitude = 0.08f;
        pulse.pulsePeriod = 1.2f;
        next.SceneObject.SetActive(true);
        pulse.isShining = true;
        UiFixture.AddText(next, "Label", "CLAIM x5", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 90), 48);

        new SceneObject("Fixture Win").AddComponent<WinStarter>().Set(winParticles, winText, coins);
    }

    /// <summary>
    /// Makes a one-shot confetti system that waits to be played: it neither loops nor plays on
    /// awake, and it is stopped before being returned.
    /// </summary>
    private static ParticleSystem Burst(Vector3 position, Color color)
    {
        var system = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        system.Transform.Position = position;
        // The quarter turn about x stands the system's z axis upright.
        system.Transform.Rotation = MathX.Euler(-90f, 0f, 0f);
        system.loop = false;
        system.playOnAwake = false;
        system.duration = 2f;
        system.simulationSpace = ParticleSimulationSpace.World;
        // With no steady rate, all the particles come from the burst below. Its minimum and
        // maximum are equal, so each play emits exactly 60, or 180 over the three systems.
        system.rateOverTime = 0f;
        system.bursts.Add(new ParticleBurst { time = 0f, minCount = 60, maxCount = 60 });
        system.startLifetime = new MinMax(1.6f, 2.4f);
        system.startSpeed = new MinMax(4f, 8f);
        system.startSize = new MinMax(0.08f, 0.16f);
        system.startColor = color;
        // Together with randomBetweenColors, this varies the pieces between the given colour and
        // white.
        system.startColor2 = Color.White;
        system.randomBetweenColors = true;
        system.gravityModifier = 0.5f;
        system.shape = ParticleShapeType.Cone;
        system.angle = 30f;
        system.radius = 0.2f;
        system.renderMesh = ParticleMesh.Cube;
        system.randomRotation3D = true;
        system.angularSpeed = new MinMax(-6f, 6f);
        system.Stop();
        return system;
    }

    /// <summary>
    /// Makes the looping stream of coins. At 18 a second, each living 1.2 seconds, about 22 are
    /// alive at once, well below the cap of 60; a higher rate or a longer life would need that cap
    /// checked again.
    /// </summary>
    private static ParticleSystem Coins(Vector3 position)
    {
        var system = new SceneObject("Coins").AddComponent<ParticleSystem>();
        system.Transform.Position = position;
        system.loop = true;
        system.duration = 1f;
        system.simulationSpace = ParticleSimulationSpace.World;
        system.rateOverTime = 18f;
        system.startLifetime = new MinMax(1.2f);
        system.startSpeed = new MinMax(1.5f, 3f);
        system.startSize = new MinMax(0.22f);
        system.startColor = new Color(1f, 0.82f, 0.2f);
        system.shape = ParticleShapeType.Sphere;
        system.radius = 0.4f;
        system.renderMesh = ParticleMesh.Sphere;
        system.maxParticles = 60;
        return system;
    }

    /// <summary>Plays the burst and shows the caption on the first frame, as the win view does when it opens.</summary>
    private sealed class WinStarter : Behaviour
    {
        /// <summary>
        /// Empty until Set is called, which Build does right after adding the component and before
        /// the world steps; OnStart skips whatever is still null.
        /// </summary>
        private WinParticles? m_particles;
        private WinText? m_text;
        private ParticleSystem? m_coins;

        public void Set(WinParticles particles, WinText text, ParticleSystem coins)
        {
            m_particles = particles;
            m_text = text;
            m_coins = coins;
        }

        protected override void OnStart()
        {
            m_particles?.Play();
            m_text?.Show("VICTORY!");
            m_coins?.Play();
        }
    }
}
