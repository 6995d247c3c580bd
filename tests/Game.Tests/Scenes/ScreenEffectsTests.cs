/*
 * Checks the particle effects that screens hold in their fields, reading those fields by
 * reflection through Effect. One test covers the authored setup at rest, the others start an
 * effect the way the game does and look at what comes out. Play brings the game to the moment that
 * fires a given effect and returns it; DrawnVertices then tells whether the canvases really draw
 * it, which a particle count alone would not show. All of this runs on one host per test, booted
 * into the game scene.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using QuenLib;

namespace Game.Tests.Scenes;

/// <summary>The particle effects of the authored screens: each one authored, played with its screen, drawn by its canvas.</summary>
[Collection("Engine")]
public sealed class ScreenEffectsTests : IDisposable
{
    private readonly TestHost m_host = new();

    public ScreenEffectsTests()
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        m_host.Frames(3);
    }

    /// <summary>
    /// The moments Play can stage. A value added without its own case there falls into the default
    /// branch, which spins the wheel and returns the end panel's effect.
    /// </summary>
    public enum Played
    {
        Victory,
        FreeUpgrade,
        ShopBackdrop,
        GoldGunBackdrop,
        WheelUnlock,
        WheelEndPanel,
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The last number is how many instances of the owner, derived types included, the scene must
    /// hold. Inactive objects count too, since most screens are closed at this point.
    /// </summary>
    [Theory]
    [InlineData(typeof(WinScreenTosk), "m_victoryFX", 1)]
    [InlineData(typeof(WinScreenTosk), "m_unlockFX", 1)]
    [InlineData(typeof(UpgradeManager), "m_dollarFX", 1)]
    [InlineData(typeof(UpgradeButtonAbstract), "m_rvAvailableFX", 3)]
    [InlineData(typeof(BulletWheelUI), "m_unlockFX", 1)]
    [InlineData(typeof(BulletWheelUI), "m_endPanelFX", 1)]
    [InlineData(typeof(ShopPageHandler), "m_backgroundParticleSystem", 4)]
    [InlineData(typeof(ShopPageHandler), "m_goldBackgroundParticleSystem", 4)]
    public void EveryScreenEffectIsAuthored_OnACanvas_OnePerOwner_AndStillUntilPlayed(Type owner, string field, int owners)
    {
        // The owner is known only as a runtime Type, so all components are fetched and filtered
        // instead of using the generic search.
        var found = m_host.World.FindObjectsOfType<Component>(includeInactive: true).Where(owner.IsInstanceOfType).ToList();
        Assert.Equal(owners, found.Count);
        var effects = found.Select(o => Effect(o, field)).ToList();
        Assert.All(effects, effect =>
        {
            Assert.NotNull(effect);
            Assert.True(effect!.IsOnCanvas, $"{owner.Name}.{field} ('{effect.Name}') is not under a canvas");
            Assert.False(effect.playOnAwake);
            Assert.False(effect.IsEmitting);
        });
        // Fails when two owners share one effect, which would make playing one play the other.
        Assert.Equal(owners, effects.Distinct().Count());
    }

    [Theory]
    [InlineData(Played.Victory)]
    [InlineData(Played.FreeUpgrade)]
    [InlineData(Played.ShopBackdrop)]
    [InlineData(Played.GoldGunBackdrop)]
    [InlineData(Played.WheelUnlock)]
    [InlineData(Played.WheelEndPanel)]
    public void APlayedScreenEffect_EmitsAndDrawsOnItsCanvas_AndHidesWithItsView(Played played)
    {
        var effect = Play(played);
        Assert.True(effect.ParticleCount > 0, $"{played}: '{effect.Name}' has no particles");
        Assert.True(DrawnVertices(effect) > 0, $"{played}: '{effect.Name}' is not in the canvas draw list");
        Assert.Empty(m_host.Log.Errors);

        // An instant hide skips the closing animation, so a single frame is enough for the canvas
        // to drop the effect.
        effect.SceneObject.GetComponentInParent<UiView>()!.Hide(instant: true);
        m_host.Frame();
        Assert.Equal(0, DrawnVertices(effect));
    }

    [Fact]
    public void TheFreeOfferSparkle_StopsWhenTheOfferGoes()
    {
        var sparkle = Play(Played.FreeUpgrade);
        // No button has index -1, so the refresh withdraws the offer. Emission must stop at once,
        // while particles already alive get 1.5 seconds to die out.
        UpgradeManager.Instance!.FreeIndex = -1;
        RefreshUpgrades();
        Assert.False(sparkle.IsEmitting);
        m_host.Seconds(1.5f);
        Assert.Equal(0, sparkle.ParticleCount);
    }

    [Fact]
    public void TheMissionCoins_BurstFromTheCollectControl_InScreenPixels()
    {
        var missions = MissionManager.Instance!;
        // The handlers are filled in during the first frames, so wait for the full set before
        // taking one.
        Assert.True(m_host.FramesUntil(() => missions.MissionHandlers.Count == MissionManager.MISSION_COUNT, 10));
        var finished = missions.MissionHandlers[0].MissionData;
        // Meeting the goal is what makes the widget offer its collect button, which the test needs
        // both as a position and as a control.
        finished.Progress = finished.ProgressGoal;
        MissionScreen.Show(null);
        var screen = MissionScreen.Instance!;
        Assert.True(m_host.FramesUntil(() => screen.TakesTouches && screen.MissionWidgets[0]?.CollectButton?.ActiveSelf == true, 120));
        var control = screen.MissionWidgets[0]!.CollectButton!.GetComponent<RectTransform>()!.GetWorldRect().Center;

        screen.MissionWidgets[0]!.CollectReward();
        // Short enough that the coins are still close to where they started.
        m_host.Seconds(0.1f);

        var coins = Effect(screen, "m_dolarFx")!;
        Assert.True(coins.ParticleCount > 0);
        var centre = Vector2.Zero;
        foreach (var coin in coins.Particles)
        {
            var p = coins.WorldPosition(coin);
            // Builds the mean position by adding each coin's share: two coins at (100, 200) and
            // (120, 220) add (50, 100) and (60, 110), giving (110, 210). The mean must lie within
            // 40 pixels of the button's centre, which fails if the burst is placed in other units.
            centre += new Vector2(p.X, p.Y) / coins.ParticleCount;
        }

        Assert.InRange(Vector2.Distance(centre, control), 0f, 40f);
        Assert.True(DrawnVertices(coins) > 0);
    }

    /// <summary>
    /// Walks up from the concrete type because reflection on a derived type does not return private
    /// fields declared in its bases. An unassigned field comes back as null, but a name found
    /// nowhere throws, so a renamed field cannot pass unnoticed.
    /// </summary>
    private static ParticleSystem? Effect(Component owner, string field)
    {
        for (var type = owner.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (info != null)
            {
                return (ParticleSystem?)info.GetValue(owner);
            }
        }

        throw new InvalidOperationException($"{owner.GetType().Name} has no field {field}");
    }

    /// <summary>
    /// Stages the moment and returns its effect while it is playing. The waits are part of the
    /// contract: callers count particles straight away, so returning too early or too late would
    /// find none.
    /// </summary>
    private ParticleSystem Play(Played played)
    {
        switch (played)
        {
            case Played.Victory:
            {
                var game = SingletonHelper.Get<QGameManager>()!;
                // The win is reached from INGAME, as in play, and its screen then has up to 120
                // frames to become visible.
                game.SetState(QEGameState.INGAME);
                m_host.Frames(2);
                game.SetState(QEGameState.VICTORY);
                var win = m_host.World.Find("UI/Win")!;
                Assert.True(m_host.FramesUntil(() => win.GetComponent<UiView>()!.IsVisible, 120));
                return Effect(win.GetComponent<WinScreenTosk>()!, "m_victoryFX")!;
            }

            case Played.FreeUpgrade:
            {
                UpgradeManager.Instance!.FreeIndex = UpgradeManager.CITIZEN;
                RefreshUpgrades();
                m_host.Seconds(0.5f);
                return Effect(m_host.World.FindObjectOfType<CitizenUpgradeButton>()!, "m_rvAvailableFX")!;
            }

            case Played.ShopBackdrop:
            case Played.GoldGunBackdrop:
            {
                var golden = played == Played.GoldGunBackdrop;
                if (golden)
                {
                    // The golden gun must be owned and in use before the shop opens, because that
                    // is what selects the gold backdrop.
                    var gun = Assets.Load<SkinItem>("settings/shop/guns/GunMinigun").GoldenVariant!;
                    SingletonHelper.Get<QGameplayCore>()!.Inventory.AddItem(gun, 1);
                    gun.Use(1);
                }

                UiViews.Get("Screens", "GunShop").Show(instant: true);
                m_host.Seconds(0.5f);
                var handler = ShopUIManager.Shops[(int)ShopType.GUN]!.GetComponent<ShopPageHandler>()!;
                // The two backdrops exclude each other, so the one not asked for must be still.
                var other = Effect(handler, golden ? "m_backgroundParticleSystem" : "m_goldBackgroundParticleSystem")!;
                Assert.False(other.IsEmitting);
                return Effect(handler, golden ? "m_goldBackgroundParticleSystem" : "m_backgroundParticleSystem")!;
            }

            default:
            {
                var wheel = SingletonHelper.Get<BulletWheelUI>()!;
                var save = SingletonHelper.Get<SaveManager>()!.MainData;
                // Taken before the launch: a change in the saved spin count is the sign that the
                // spin has paid out, awaited for up to 900 frames.
                var spins = save.WheelSpinAmount;
                wheel.SceneObject.GetComponentInParent<UiView>(includeInactive: true)!.Show(instant: true);
                m_host.Frames(2);
                wheel.LaunchWheel();
                Assert.True(m_host.FramesUntil(() => save.WheelSpinAmount != spins, 900));
                // The unlock effect is caught 0.2 seconds after that, the end panel's, which comes
                // later, after 1.2 seconds.
                m_host.Seconds(played == Played.WheelUnlock ? 0.2f : 1.2f);
                return Effect(wheel, played == Played.WheelUnlock ? "m_unlockFX" : "m_endPanelFX")!;
            }
        }
    }

    private void RefreshUpgrades()
    {
        foreach (var button in UpgradeManager.Instance!.UpgradeButtons)
        {
            // Setting FreeIndex alone leaves the buttons as they were until they are refreshed.
            // Empty entries are skipped.
            button?.RefreshText();
        }
    }

    /// <summary>The vertices the canvases draw for the effect's own particles (the list with them less the list without).</summary>
    private int DrawnVertices(ParticleSystem effect)
    {
        var canvases = m_host.World.GetSystem<CanvasSystem>();
        var with = canvases.BuildDrawList().VertexCount;
        // No frame runs between the two builds, so nothing else changes and the difference belongs
        // to this effect: 1240 vertices with it and 1200 without give 40. The renderer is switched
        // on again for later checks.
        effect.rendererEnabled = false;
        var without = canvases.BuildDrawList().VertexCount;
        effect.rendererEnabled = true;
        return with - without;
    }
}
