using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.UIEssentials;

namespace Rampart.Desktop;

/// <summary>
/// A sample canvas for checking the framework's UI effects in the window (not part of the game): a win title whose
/// characters build up one after another and go out again, with a smooth outline; a reward line fading in behind
/// it; a pulsing, shining green button; and a grey button with a smooth-outlined label. The texts' rate follows
/// the frame count (2.5 seconds in, one out, at 60 frames a second), so a screenshot after 60 frames catches
/// the title half built.
/// </summary>
internal static class EffectsUiFixture
{
    public static void Build(World world)
    {
        _ = world;
        var rounded = Sprite.Create(SpriteShape.RoundedRectangle, 64, 64, cornerRadius: 24, name: "Rounded");
        var canvas = new SceneObject("JuiceCanvas").AddComponent<Canvas>();
        var safe = UiFixture.Rect(canvas, "Safe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        safe.SceneObject.AddComponent<SafeArea>();

        var panel = UiFixture.AddImage(safe, "Panel", rounded, new Color(0.1f, 0.12f, 0.18f, 0.88f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(480, 360));
        panel.Type = ImageType.Sliced;

        var title = UiFixture.AddText(panel, "Title", "VICTORY!", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(460, 120), 84);
        title.Color = new Color(1f, 0.85f, 0.3f);
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var living = title.SceneObject.AddComponent<LivingText>();
        living.characterOffset = 0.12f;
        living.properties = new[]
        {
            new LivingProperty("Scale") { axis = LivingProperty.Axis.XY },
            new LivingProperty("Offset") { curveModifier = CurveShape.EaseOut, amplitude = -24f },
            new LivingProperty("Alpha") { curveModifier = CurveShape.Linear },
        };

        // Mesh effects run in component order: the outline copies the characters as the living text left them.
        var titleOutline = title.SceneObject.AddComponent<SmoothOutline>();
        titleOutline.EffectColor = new Color(0.35f, 0.12f, 0.02f, 1f);
        titleOutline.EffectDistance = new Vector2(4f, 4f);

        var reward = UiFixture.AddText(panel, "Reward", "+250 COINS", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(420, 60), 40);
        var rewardLiving = reward.SceneObject.AddComponent<LivingText>();
        rewardLiving.characterOffset = 0.05f;
        rewardLiving.properties = new[]
        {
            new LivingProperty("Alpha") { curveModifier = CurveShape.EaseIn },
            new LivingProperty("Offset") { curveModifier = CurveShape.CardSin, amplitude = 10f },
        };
        reward.SceneObject.AddComponent<SmoothOutline>().EffectDistance = new Vector2(2f, 2f);

        var next = UiFixture.AddImage(safe, "NextButton", rounded, new Color(0.3f, 0.8f, 0.35f), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(320, 100));
        next.Type = ImageType.Sliced;
        next.Material = new UiMaterial { Name = "ButtonShine" };
        var juicy = next.SceneObject.AddComponent<JuicyButton>();
        juicy.pulseAmplitude = 0.08f;
        juicy.pulsePeriod = 1.2f;
        juicy.isPulsing = true;
        juicy.isShining = true;
        var nextLabel = UiFixture.AddText(next, "Label", "NEXT", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 90), 52);
        nextLabel.SceneObject.AddComponent<SmoothOutline>().EffectDistance = new Vector2(3f, 3f);

        var skip = UiFixture.AddImage(safe, "SkipButton", rounded, new Color(0.55f, 0.58f, 0.62f), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(240, 70));
        skip.Type = ImageType.Sliced;
        skip.SceneObject.AddComponent<JuicyButton>();
        var skipLabel = UiFixture.AddText(skip, "Label", "NO, THANKS", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 60), 28);
        var skipOutline = skipLabel.SceneObject.AddComponent<SmoothOutline>();
        skipOutline.resolution = 8;
        skipOutline.EffectDistance = new Vector2(2f, 2f);

        var driver = canvas.SceneObject.AddComponent<RateDriver>();
        driver.Texts = new[] { living, rewardLiving };
    }

    /// <summary>Plays the texts' rate by frame count: 0 to 1 in 150 frames, held 50, out to 2 in 60.</summary>
    private sealed class RateDriver : Behaviour
    {
        public LivingText[] Texts = Array.Empty<LivingText>();

        protected override void OnUpdate()
        {
            var frame = Time.FrameCount % 260;
            var rate = frame < 150 ? frame / 150f : frame < 200 ? 1f : 1f + (frame - 200) / 60f;
            foreach (var text in Texts)
            {
                text.rate = rate;
            }
        }
    }
}
