/*
 * Fills a world with fixed objects whose looks are driven by shader properties, so that each
 * effect can be compared in one view. Build sets up light, camera and shapes, hands the renderers
 * that change over time to a MaterialDriver, and ends with BuildCanvas for the UI samples. Values
 * that stay fixed are written once to a material; those of the pawns, the health bar and the
 * beam's distance go through the driver's property block on every update. The helpers Pawn,
 * Checker and GaugeColors only produce objects or textures for these two build steps.
 */
using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// A sample scene for checking material properties in the window (not part of the game): three pawns under a
/// sky gradient (the global "BottomColor") — one dissolving ("_Dissolve"), one charred ("_BurntColor"), one
/// flashing from hits ("_HitTime") under a 3D health bar ("_Percent") — a laser beam ("Beam" shader from
/// "_StartPoint" to "_EndPoint"), a textured crate ("_MainTex", and one whose texture has no pixels: its
/// colour), and a canvas with a filled bar, a shining button, a gradient card with a filling silhouette and a
/// colour-texture gauge.
/// </summary>
internal static class MaterialsFixture
{
    private static readonly Color SkyTop = new(0.22f, 0.48f, 0.95f);
    private static readonly Color SkyBottom = new(1f, 0.55f, 0.35f);
    private static readonly Color Charcoal = new(0.13f, 0.12f, 0.12f);

    public static void Build(World world)
    {
        var environment = world.GetSystem<RenderingSystem>().Environment;
        environment.SkyColor = SkyTop;
        environment.AmbientColor = new Color(0.58f, 0.60f, 0.68f);
        // The lower sky colour is a shader global, not a field of the environment, so it is set
        // apart from SkyColor above.
        ShaderGlobals.SetGlobalColor(ShaderProperties.GlobalBottomColorName, SkyBottom);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.84f);
        sun.Intensity = 0.85f;
        sun.Transform.Rotation = MathX.Euler(50f, 30f, 0f);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 2.2f, -9.5f);
        camera.Transform.Rotation = MathX.Euler(3f, 0f, 0f);

        PawnModel.Shape("Ground", PrimitiveShape.Plane, null, new Vector3(0f, 0f, 6f), new Vector3(30f, 1f, 30f), new Color(0.42f, 0.76f, 0.30f));
        // Raised 0.01 above the ground plane, since two surfaces at the same height would flicker
        // through each other.
        PawnModel.Shape("Road", PrimitiveShape.Plane, null, new Vector3(0f, 0.01f, 6f), new Vector3(5.5f, 1f, 30f), new Color(0.45f, 0.46f, 0.48f));

        var dissolving = Pawn("Dissolving", new Vector3(-1.5f, 0f, 0f), new Color(0.68f, 0.14f, 0.14f), new Color(0.25f, 0.22f, 0.2f));
        var burnt = Pawn("Burnt", new Vector3(0f, 0f, 0.4f), new Color(0.68f, 0.14f, 0.14f), new Color(0.25f, 0.22f, 0.2f));
        var hit = Pawn("Hit", new Vector3(1.5f, 0f, 0f), new Color(0.45f, 0.62f, 0.40f), new Color(0.2f, 0.2f, 0.25f));
        // The health bar below has no parent, so neither this scale nor a later move of the pawn
        // reaches it; its x of 1.5 repeats the pawn's by hand.
        hit.Transform.LocalScale = new Vector3(1.15f);
        var bar = PawnModel.Shape("HealthBar", PrimitiveShape.Box, null, new Vector3(1.5f, 2.45f, 0f), new Vector3(1.1f, 0.14f, 0.05f), new Color(0.95f, 0.22f, 0.2f));
        // Unlit, so the sun and ambient light do not shade the bar and its colour reads the same
        // from any side.
        bar.SharedMaterial!.Shader = Material.UnlitShader;

        var driver = new SceneObject("MaterialDriver").AddComponent<MaterialDriver>();
        // The part lists are taken once, after each rig is built. A renderer added to a pawn later
        // would not get the driver's properties.
        driver.dissolving = PawnModel.OpaqueParts(dissolving);
        driver.burnt = PawnModel.OpaqueParts(burnt);
        driver.hit = PawnModel.OpaqueParts(hit);
        driver.bar = bar;

        // Left at the origin with unit scale because the beam's place comes from the start and end
        // points set on its material, not from its transform.
        var laser = PawnModel.Shape("Laser", PrimitiveShape.Cylinder, null, Vector3.Zero, Vector3.One, new Color(1f, 0.35f, 0.1f));
        laser.SharedMaterial!.Shader = Material.BeamShader;
        laser.SharedMaterial.SetVector(ShaderProperties.StartPointName, new Vector4(-3.2f, 3.1f, -1f, 0f));
        laser.SharedMaterial.SetVector(ShaderProperties.EndPointName, new Vector4(0.1f, 1.2f, 0.4f, 0f));
        laser.SharedMaterial.SetFloat(ShaderProperties.ScaleName, 0.09f);
        laser.SharedMaterial.SetVector(ShaderProperties.NoiseName, new Vector4(2f, 1f, 0f, 0f));
        driver.laser = laser;

        var crate = PawnModel.Shape("Crate", PrimitiveShape.Box, null, new Vector3(-2.5f, 0.4f, 3f), new Vector3(0.8f), Color.White);
        crate.Transform.Rotation = MathX.Euler(0f, 25f, 0f);
        crate.SharedMaterial!.MainTexture = Checker();
        var blank = PawnModel.Shape("BlankCrate", PrimitiveShape.Box, null, new Vector3(2.5f, 0.35f, 3f), new Vector3(0.7f), new Color(0.85f, 0.6f, 0.3f));
        // No SetPixel call follows, which is what makes this the sample for a texture without
        // pixels. Filling it would lose that case.
        blank.SharedMaterial!.MainTexture = new Texture2D(4, 4) { Name = "NoPixels" };

        BuildCanvas();
    }

    /// <summary>
    /// Creates a rig at the given place with a half turn about the vertical axis, so that its +Z
    /// side points back towards the camera at z = -9.5. The idle clip is set on the rig by name,
    /// with no animator.
    /// </summary>
    private static HumanoidRig Pawn(string name, Vector3 position, Color shirt, Color trousers)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        var rig = PawnModel.Build(root, shirt, trousers);
        rig.clip = "ZombieIdle";
        return rig;
    }

    /// <summary>
    /// Makes an 8 x 8 board of single-pixel squares by the parity of x + y: (0, 0) gives 0 and the
    /// light brown, (1, 0) gives 1 and the dark one. Smooth is off so that the squares keep hard
    /// edges when enlarged. Apply comes after the last SetPixel.
    /// </summary>
    private static Texture2D Checker()
    {
        var texture = new Texture2D(8, 8) { Name = "Checker", Smooth = false };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? new Color32(196, 140, 70, 255) : new Color32(120, 78, 36, 255));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Builds the UI half of the scene under one rectangle stretched from anchor (0, 0) to (1, 1).
    /// Each image is placed by an anchor and an offset from it, so groups hang from an edge or
    /// corner: the card at (1, 1) needs negative offsets to come inwards from the top right.
    /// </summary>
    private static void BuildCanvas()
    {
        var rounded = Sprite.Create(SpriteShape.RoundedRectangle, 64, 64, cornerRadius: 24, name: "Rounded");
        // The corner radius must stay below half the side. Here 2 x 15 leaves 2 of 32 pixels
        // between the corners for sliced images to stretch.
        var pill = Sprite.Create(SpriteShape.RoundedRectangle, 32, 32, cornerRadius: 15, name: "Pill");
        var coin = Sprite.Create(SpriteShape.Coin, 64, 64, name: "Coin");
        var canvas = new SceneObject("MaterialsCanvas").AddComponent<Canvas>();
        var safe = UiFixture.Rect(canvas, "Safe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // A filled bar: the material's "_Percent" fills it across.
        var barBack = UiFixture.AddImage(safe, "BarBack", pill, new Color(0.15f, 0.18f, 0.25f, 0.85f), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(340, 38));
        barBack.Type = ImageType.Sliced;
        // 326 x 26 inside 340 x 38 leaves a dark border of 7 at the sides and 6 above and below.
        var fill = UiFixture.AddImage(barBack, "BarFill", pill, new Color(0.35f, 0.9f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(326, 26));
        fill.Type = ImageType.Sliced;
        fill.Material = new UiMaterial { Name = "Fill" };
        // The label below is plain text and does not read this value, so the two have to be
        // changed together.
        fill.Material.SetFloat(ShaderProperties.PercentName, 0.65f);
        UiFixture.AddText(barBack, "Label", "65%", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 38), 24);

        // A gradient card ("_TopColor" / "_BottomColor") with a silhouette filling upwards ("_UnlockPercent")
        // and a gauge coloured from a texture ("_Colors").
        var card = UiFixture.AddImage(safe, "Card", rounded, Color.White, new Vector2(1, 1), new Vector2(-90, -200), new Vector2(140, 180));
        card.Type = ImageType.Sliced;
        card.Material = new UiMaterial { Name = "Gradient" };
        card.Material.SetColor(ShaderProperties.TopColorName, new Color(0.98f, 0.55f, 0.85f));
        card.Material.SetColor(ShaderProperties.BottomColorName, new Color(0.35f, 0.25f, 0.85f));
        var silhouette = UiFixture.AddImage(card, "Silhouette", coin, new Color(1f, 0.85f, 0.3f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(100, 100));
        // Names its shader because the silhouette needs a different one; the other UI materials
        // here set only properties and keep the shader they start with.
        silhouette.Material = new UiMaterial { Name = "Unlock", Shader = UiMaterialShader.SilhouetteShader };
        silhouette.Material.SetFloat(ShaderProperties.UnlockPercentName, 0.55f);
        var gauge = UiFixture.AddImage(card, "Gauge", pill, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(120, 20));
        gauge.Type = ImageType.Sliced;
        gauge.Material = new UiMaterial { Name = "Gauge" };
        gauge.Material.SetTexture(ShaderProperties.ColorsName, GaugeColors());

        // A shining button ("_ShineUI" = 1), as a pulsing button switches it.
        var edge = UiFixture.AddImage(safe, "PlayEdge", rounded, new Color(0.12f, 0.5f, 0.18f), new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(340, 110));
        edge.Type = ImageType.Sliced;
        // A child of the edge image, 10 units shorter and lifted by 8, so the darker green shows
        // beneath it as a lip.
        var button = UiFixture.AddImage(edge, "PlayButton", rounded, new Color(0.3f, 0.8f, 0.35f), new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(340, 100));
        button.Type = ImageType.Sliced;
        button.SceneObject.AddComponent<Button>();
        button.Material = new UiMaterial { Name = "Shine" };
        button.Material.SetInt(ShaderProperties.ShineUIName, 1);
        UiFixture.AddText(button, "Label", "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 90), 52);

        // The x offsets are fixed canvas units, 190 apart, and are not worked out from the pawns.
        // Moving a pawn or the camera means adjusting them by hand.
        var labels = new[] { ("dissolve", 80f), ("burnt", 270f), ("hit", 460f) };
        foreach (var (text, x) in labels)
        {
            var label = UiFixture.AddText(safe, "Label " + text, text, new Vector2(0, 0.5f), new Vector2(x, -190), new Vector2(150, 40), 26);
            label.Color = new Color(1f, 1f, 1f, 0.9f);
        }
    }

    /// <summary>256 x 1 colours from red through yellow to green, as a gauge's gradient texture.</summary>
    private static Texture2D GaugeColors()
    {
        // Alpha is 1 at both ends, so only the colour changes along the strip.
        var gradient = new Gradient(
            new[] { new GradientColorKey(new Color(0.9f, 0.2f, 0.15f), 0f), new GradientColorKey(new Color(1f, 0.85f, 0.2f), 0.5f), new GradientColorKey(new Color(0.3f, 0.85f, 0.3f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        var texture = new Texture2D(256, 1) { Name = "GaugeColors" };
        for (var i = 0; i < 256; i++)
        {
            // Dividing by 256 puts pixel 128 exactly on the yellow key at 0.5. The last pixel
            // samples 255 / 256, about 0.996, just short of the pure green key.
            texture.SetPixel(i, 0, gradient.Evaluate(i / 256f).ToBytes());
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Animates the samples' property blocks every frame (one reused block, nothing allocated).</summary>
    private sealed class MaterialDriver : Behaviour
    {
        /// <summary>
        /// The renderer lists start empty and the two single renderers start null, so an update
        /// before Build has assigned them does nothing to them.
        /// </summary>
        public MeshRenderer[] dissolving = Array.Empty<MeshRenderer>();
        public MeshRenderer[] burnt = Array.Empty<MeshRenderer>();
        public MeshRenderer[] hit = Array.Empty<MeshRenderer>();
        public MeshRenderer? bar;
        public MeshRenderer? laser;

        private readonly MaterialPropertyBlock m_block = new();

        protected override void OnUpdate()
        {
            var t = Time.TimeSinceStart;
            // Each group clears the shared block before filling it. Without that, the burnt
            // colour, for one, would carry over to the pawn that flashes.
            m_block.Clear();
            // Swings between 0.54 and 0.70, once in about 4.8 seconds (2 pi / 1.3), so the pawn
            // stays partly dissolved.
            m_block.SetFloat(ShaderProperties.Dissolve, 0.62f + 0.08f * MathF.Sin(t * 1.3f));
            Apply(dissolving);

            m_block.Clear();
            m_block.SetColor(ShaderProperties.BurntColor, Charcoal);
            m_block.SetFloat(ShaderProperties.Dissolve, 0.75f);
            Apply(burnt);

            // A hit every 0.6 s, fading over 0.2 s as the mini-boss flash does; never quite off, so a still shows it.
            var sinceHit = t % 0.6f;
            m_block.Clear();
            // Falls in a straight line from 1 and meets the 0.35 floor after 0.13 s: at 0.1 s it
            // is 0.5, and at 0.3 s the formula gives -0.5, so the floor holds until the next hit.
            m_block.SetFloat(ShaderProperties.HitTime, MathF.Max(0.35f, 1f - 5f * sinceHit));
            Apply(hit);

            if (bar != null)
            {
                m_block.Clear();
                // Moves between 0.5 and 0.7, one swing in about 6.3 seconds.
                m_block.SetFloat(ShaderProperties.Percent, 0.6f + 0.1f * MathF.Sin(t));
                bar.SetPropertyBlock(m_block);
            }

            if (laser != null)
            {
                m_block.Clear();
                // A constant, not measured from the end points set in Build, which lie about 4.06
                // apart. Moving them leaves it as it is.
                m_block.SetFloat(ShaderProperties.Distance, 3.8f);
                laser.SetPropertyBlock(m_block);
            }
        }

        /// <summary>
        /// Gives the block, as filled at that moment, to every part of one pawn. Fill it before
        /// calling; an empty list does nothing.
        /// </summary>
        private void Apply(MeshRenderer[] parts)
        {
            foreach (var part in parts)
            {
                part.SetPropertyBlock(m_block);
            }
        }
    }
}
