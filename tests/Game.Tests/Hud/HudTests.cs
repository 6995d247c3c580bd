/*
 * Checks the HUD by driving a headless game scene frame by frame and reading what each widget
 * shows. A test builds a HudSession, whose constructor writes tuning and saved level before the
 * lobby frame runs, then calls Launch to reach INGAME, pulls pawns from the pool with LetOut, and
 * advances the host before asserting, since most widgets react on a frame and not inside the call.
 * Managers are reached through process-wide singletons, so the class sits in the "Engine"
 * collection, which keeps xUnit from running these tests in parallel with others in it.
 */
using System.Numerics;
using Engine;
using QuenLib;
using UI;

namespace Game.Tests.Hud;

/// <summary>The in-level HUD of the game scene over a scripted level: counters, messages, badge, reticle, scope and the mini-boss bar.</summary>
[Collection("Engine")]
public sealed class HudTests
{
    /// <summary>
    /// The counter and the message read the same kills on different terms: the counter adds up
    /// every frame's batch at once, while the message takes a batch of ten or more and lets the
    /// current one finish first. The running total goes 9, 21, 66, 71, but only two messages
    /// appear.
    /// </summary>
    [Fact]
    public void KillCounterAndMessages_JudgeTheKillsOfEachFrame()
    {
        // The override has to go in through the constructor, because the session writes it to disk
        // before booting the scene. Without it the counter stays hidden, as the next test shows.
        using var s = new HudSession("EnableKillCount=$true");
        var count = s.Find<KillCount>();
        var text = s.Find<KillText>();
        Assert.False(count.SceneObject.ActiveSelf);
        s.Launch();
        Assert.True(count.SceneObject.ActiveSelf);
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal("0", count.GetComponentInChildren<Text>(true)!.Value);
        // One zombie serves for all the kills: KillInOneFrame reports the same pawn repeatedly, so
        // no crowd of 45 is needed.
        var zombie = s.LetOut(Team.ZOMBIE, 1)[0];
        s.Host.Frame();

        // 9 in one frame: the small punch, no message.
        s.KillInOneFrame(zombie, 9);
        // The batch is judged when the frame runs, so all nine calls must come before it; a frame
        // between them would split the batch into smaller ones.
        s.Host.Frame();
        Assert.Equal(9, count.ShownCount);
        Assert.Equal(1, count.LastAnimation);
        Assert.Equal(0, text.MessageCount);

        // 12 in one frame: the medium animation and a message from the low list.
        s.KillInOneFrame(zombie, 12);
        s.Host.Frame();
        Assert.Equal(21, count.ShownCount);
        Assert.Equal(2, count.LastAnimation);
        Assert.Equal(1, text.MessageCount);
        Assert.Contains(text.Message, new[] { "NICE!", "GREAT!" });

        // 45 while the message plays: the counter shows it at once (large), the message waits for its end.
        s.KillInOneFrame(zombie, 45);
        s.Host.Frame();
        Assert.Equal(66, count.ShownCount);
        Assert.Equal(3, count.LastAnimation);
        // Still one: the first message is playing, so the 45 kills are held back although the
        // counter has already gone from 21 to 66.
        Assert.Equal(1, text.MessageCount);
        // The held batch is judged as its own 45 and gets a word from the high list. The 200
        // frames are only an upper limit on the wait.
        Assert.True(s.Host.FramesUntil(() => text.MessageCount == 2, 200));
        Assert.Contains(text.Message, new[] { "UNSTOPPABLE!", "GODLIKE!" });

        // Fewer than 10 after a message: spent silently.
        Assert.True(s.Host.FramesUntil(() => !text.IsPlaying, 200));
        s.KillInOneFrame(zombie, 5);
        s.Host.Frames(2);
        Assert.Equal(71, count.ShownCount);
        Assert.Equal(2, text.MessageCount);

        // Leaving INGAME must hide both widgets, whatever they were showing.
        s.Game.SetState(QEGameState.GAMEOVER);
        s.Host.Frame();
        Assert.False(count.SceneObject.ActiveSelf);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void KillCounter_StaysHiddenWhenSwitchedOff()
    {
        // No tuning text is passed, so this runs with the default, which is off. The kills are
        // real ones, yet neither the object nor its count may react.
        using var s = new HudSession();
        var count = s.Find<KillCount>();
        s.Launch();
        var zombie = s.LetOut(Team.ZOMBIE, 1)[0];
        s.KillInOneFrame(zombie, 3);
        s.Host.Frame();
        Assert.False(count.SceneObject.ActiveSelf);
        Assert.Equal(0, count.ShownCount);
    }

    [Fact]
    public void MultiplierAndEscapeRow_FollowEachEscape_AndTheCongratulationReadsTheShare()
    {
        using var s = new HudSession();
        var badge = s.Find<MultiplierUI>();
        var row = s.Find<UIEscapedSurvivor>();
        s.Launch();
        s.Host.Frame();
        Assert.False(badge.SceneObject.ActiveSelf);
        var survivors = s.LetOut(Team.SURVIVOR, 6);
        // The number of icons depends on this total, so it is read from the crowd and not assumed
        // to be the six pawns let out.
        var total = s.Crowd.TotalSurvivorInLevel;
        Assert.InRange(total, 1, 19);
        Assert.True(row.SizeFitter!.Enabled);
        var icons = row.GetComponentsInChildren<Image>(true);
        Assert.Equal(total, icons.Count(i => i.SceneObject.ActiveSelf));
        // Taken before anyone escapes, so it is the sprite of an unfilled icon. Later an icon
        // counts as filled when its sprite differs from this one.
        var inactive = icons[0].Sprite;

        // Each escape adds 0.2 to a multiplier that starts at 1, so the fifth gives 1 + 5 × 0.2 =
        // 2. The second value is the punch strength: none when the badge first appears, 0.3 for
        // the steps between, 0.5 on reaching x2.
        var expected = new[] { ("x1.2", 0f), ("x1.4", 0.3f), ("x1.6", 0.3f), ("x1.8", 0.3f), ("x2", 0.5f) };
        for (var i = 0; i < expected.Length; i++)
        {
            // The badge and the row are updated inside this call, so they are checked before any
            // frame runs.
            s.Crowd.OnPawnEscaped(survivors[i]);
            Assert.True(badge.SceneObject.ActiveSelf);
            Assert.Equal(expected[i].Item1, badge.Text!.DisplayedText);
            Assert.Equal(expected[i].Item2, badge.LastPunch);
            Assert.Equal(i + 1, icons.Count(icon => icon.Sprite != inactive));
            s.Host.Frames(3);
        }

        // Five escapes have produced a single effect, so it does not play on every step.
        Assert.Equal(1, badge.EffectCount);
        // The raw text carries size tags that make the "x" smaller than the number; DisplayedText,
        // used in the loop, is the same text without them.
        Assert.Equal("<size=32>x<size=65>2", badge.Text!.Value);

        // The sixth boards: all six escaped, VICTORY; the congratulation comes 0.5 s later.
        s.Crowd.OnPawnEscaped(survivors[5]);
        Assert.True(s.Host.FramesUntil(() => s.Game.State == QEGameState.VICTORY, 120));
        Assert.True(s.Host.FramesUntil(() => row.CongratulationText!.SceneObject.ActiveSelf, 120));
        // The key is computed from the level's own total, because the share saved by six survivors
        // depends on it. The theory below pins the keys themselves.
        Assert.Equal(row.KeyFor(6, total), row.CongratulationKey);
        Assert.True(badge.SceneObject.ActiveSelf, "the badge stays through VICTORY");
        var counterView = s.Host.World.FindObjectsOfType<UiView>(includeInactive: true).Single(v => v.ViewName == "EscapeCounter");
        // One second into VICTORY the view must still be up, which a view hidden on leaving INGAME
        // would fail.
        s.Host.Seconds(1f);
        Assert.True(counterView.IsVisible, "the badge and the congratulation show over the win screen's start");
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>
    /// Saving exactly the total gives the perfect key, but a share above one does not: 7 of 6 gets
    /// the same key as 3 of 4. One of four has its own near-miss key, apart from none of four.
    /// </summary>
    [Theory]
    [InlineData(4, 4, "ui_ingame_congrats_perfect")]
    [InlineData(1, 4, "ui_ingame_congrats_near_miss")]
    [InlineData(3, 4, "ui_ingame_congrats_3")]
    [InlineData(2, 4, "ui_ingame_congrats_2")]
    [InlineData(0, 4, "ui_ingame_congrats_0")]
    [InlineData(7, 6, "ui_ingame_congrats_3")]
    public void CongratulationKey_ByShareSaved(int escaped, int total, string key)
    {
        // KeyFor depends only on its two arguments here, so the level is not launched and nobody
        // has to escape.
        using var s = new HudSession();
        Assert.Equal(key, s.Find<UIEscapedSurvivor>().KeyFor(escaped, total));
    }

    [Fact]
    public void Reticle_TakesTheEquippedReticleSkinsColourOpaque_FollowsTheAim_AndFlashesItsHitMarker()
    {
        using var s = new HudSession();
        var cross = SingletonHelper.Get<CrossHairManager>()!;
        var inventory = SingletonHelper.Get<SaveManager>()!.MainData.EquippedSkin;
        var equipped = inventory.GetCurrentSkin(SkinCategory.RETICLE);
        Assert.NotNull(equipped);
        // The expected colour is a copy of the skin's icon colour with alpha forced to 1, so a
        // half-transparent icon still gives a solid reticle.
        Assert.Equal(equipped.IconColor with { a = 1f }, cross.ReticleColor);
        // In the lobby the ring and its dot are switched off, although the colour has already been
        // applied.
        Assert.False(cross.CrossHairIcon!.Enabled);
        var dot = ReticleDot(cross);
        Assert.False(dot.Enabled);

        // A later reticle skin recolours, alpha ignored; other categories do not.
        inventory.EquipSkin(SkinCategory.RETICLE, new SkinItem { IconColor = new Color(0f, 0f, 1f, 0.5f) });
        Assert.Equal(new Color(0f, 0f, 1f, 1f), cross.ReticleColor);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), cross.CrossHairIcon.Color);
        inventory.EquipSkin(SkinCategory.GUN, new SkinItem { IconColor = new Color(1f, 0f, 0f, 1f) });
        Assert.Equal(new Color(0f, 0f, 1f, 1f), cross.ReticleColor);

        s.Launch();
        s.Host.Frame();
        Assert.True(cross.CrossHairIcon.Enabled);
        Assert.True(dot.Enabled);
        Assert.True(cross.HitMarkerIcon!.Enabled);
        // Between hits the marker is enabled but fully transparent, so its alpha, not Enabled,
        // tells whether a hit is showing.
        Assert.Equal(0f, cross.HitMarkerIcon.Color.a);

        s.Host.TouchDown(HudSession.Middle);
        s.Host.Frames(3);
        s.Host.TouchMove(HudSession.Middle + new Vector2(60, 40));
        s.Host.Frames(3);
        // Read after the frames have run, so the icon has had time to catch up with the moved
        // finger. The comparison is exact: the ring sits on the aim point itself, not on a
        // smoothed one.
        var aim = SingletonHelper.Get<InputController>()!.ShootPos;
        Assert.Equal(aim, new Vector2(cross.CrossHairIcon.Transform.Position.X, cross.CrossHairIcon.Transform.Position.Y));
        s.Host.TouchUp();

        // The flash: in from invisible over 0.1 s, then out over 0.1 s; a hit during it starts over from invisible.
        var alphas = new List<float>();
        var before = cross.HitMarkCount;
        cross.DisplayCrossHair();
        // Sampling for 0.3 s covers the 0.2 s flash and leaves frames at the end in which the
        // alpha must be back at 0.
        for (var t = 0f; t < 0.3f; t += s.Host.FrameSeconds)
        {
            s.Host.Frame();
            alphas.Add(cross.HitMarkerIcon.Color.a);
        }

        Assert.Equal(before + 1, cross.HitMarkCount);
        var peak = alphas.IndexOf(alphas.Max());
        Assert.True(alphas.Max() > 0.95f, string.Join(" ", alphas));
        // Index times frame length gives the time of the peak, one frame early because the first
        // sample follows a frame. With a step of 1/60 s, index 5 reads as 0.083 s, and the range
        // allows for that.
        Assert.InRange(peak * s.Host.FrameSeconds, 0.05f, 0.12f);
        Assert.Equal(0f, alphas[^1]);
        cross.DisplayCrossHair();
        // Stops while the alpha is still rising. Had the second hit been ignored, the next frame
        // would be brighter than this value, so a lower one proves the restart.
        s.Host.Seconds(0.08f);
        var high = cross.HitMarkerIcon.Color.a;
        cross.DisplayCrossHair();
        s.Host.Frame();
        Assert.True(cross.HitMarkerIcon.Color.a < high, $"{cross.HitMarkerIcon.Color.a} after {high}");

        // The dot is a separate image, so it is checked apart from the ring here too; disabling
        // the ring alone would leave it on screen.
        s.Game.SetState(QEGameState.GAMEOVER);
        s.Host.Frame();
        Assert.False(cross.CrossHairIcon.Enabled);
        Assert.False(dot.Enabled);
        Assert.False(cross.HitMarkerIcon.Enabled);
    }

    /// <summary>The centre dot under the reticle ring, a separate image that must show and hide with it.</summary>
    private static Image ReticleDot(CrossHairManager cross) =>
        cross.CrossHairIcon!.Transform.Find("Dot")!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void ScopeMode_HidesTheReticle_AndAHeldTriggerAnimatesTheOverlayOnce()
    {
        // With the scope enabled the ring and dot stay off even in play, but the hit marker
        // remains on because hits are still shown through the scope.
        using var s = new HudSession("EnableSniperCrosshair=$true");
        var cross = SingletonHelper.Get<CrossHairManager>()!;
        var scope = SingletonHelper.Get<SniperCrosshair>()!;
        s.Launch();
        s.Host.Seconds(0.5f);
        Assert.False(cross.CrossHairIcon!.Enabled);
        Assert.False(ReticleDot(cross).Enabled);
        Assert.True(cross.HitMarkerIcon!.Enabled);
        Assert.False(scope.Image!.Enabled);
        // Animations may have started before this point, so later counts are compared with this
        // value and not with zero.
        var starts = scope.AnimationStarts;

        s.Host.TouchDown(HudSession.Middle);
        s.Host.Seconds(1f);
        // The finger is held for many frames but adds only one start; an animation restarted on
        // each frame would never reach its end values.
        Assert.Equal(starts + 1, scope.AnimationStarts);
        Assert.True(scope.Image.Enabled);
        Assert.Equal(1f, scope.Image.Color.a, 0.01f);
        Assert.Equal(1.2f, scope.Transform.LocalScale.X, 0.01f);
        // Aiming narrows the field of view to 0.6 of 60, which is 36 degrees.
        Assert.Equal(60f * 0.6f, s.Rail.Camera!.FieldOfView, 0.5f);
        Assert.False(cross.CrossHairIcon.Enabled);

        s.Host.TouchUp();
        s.Host.Seconds(1f);
        // Releasing plays one more animation, which ends with the image disabled, the scale at 1.4
        // and the view back at 60 degrees.
        Assert.Equal(starts + 2, scope.AnimationStarts);
        Assert.False(scope.Image.Enabled);
        Assert.Equal(1.4f, scope.Transform.LocalScale.X, 0.01f);
        Assert.Equal(60f, s.Rail.Camera.FieldOfView, 0.5f);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void MiniBossBar_FloatsOverTheBossOnScreen_FillsWithItsLife_FlashesOnHits_AndGoesBackWhenItDies()
    {
        using var s = new HudSession();
        s.Launch();
        var boss = s.LetOut(Team.ZOMBIE, 1, sizeIndex: 1)[0];
        s.Host.Frame();
        // Bars are found by the pawn they belong to, which also proves that exactly one bar was
        // given to this boss.
        var bar = s.Host.World.FindObjectsOfType<HealthBarUI>().Single(b => b.OwnerPawn == boss);
        var camera = s.Rail.Camera!;
        // The bar's place is the projection of a point 2 units above the head, so the expected
        // value is computed with the same camera and allowed one pixel of error.
        var expected = camera.WorldToScreenPoint(boss.HeadCollider!.Transform.Position + new Vector3(0f, 2f, 0f));
        Assert.Equal(expected.X, bar.ScreenPosition.X, 1f);
        Assert.Equal(expected.Y, bar.ScreenPosition.Y, 1f);
        Assert.Equal(1f, bar.ShownPercent);
        Assert.Equal(0f, bar.HitFlash);
        Assert.Equal(0f, boss.HitTime);

        var life = boss.MaxLife;
        Assert.True(life > 0.2f);
        // A quarter of the life is taken, leaving 0.75. The next frame must show it both in the
        // bar's own value and in the material property that draws the fill.
        boss.TakeDamage(life / 4f, false, true);
        s.Host.Frame();
        Assert.Equal(0.75f, bar.ShownPercent, 0.01f);
        Assert.Equal(0.75f, bar.Bar!.Material!.GetFloat(ShaderProperties.PercentName), 0.01f);
        // HitTime starts near 1 on a hit and runs down: it has lost at most 0.2 after one frame
        // and is 0 a quarter of a second later.
        Assert.InRange(boss.HitTime, 0.8f, 1f);
        s.Host.Seconds(0.25f);
        Assert.Equal(0f, bar.HitFlash);
        Assert.Equal(0f, boss.HitTime);

        // Damage of a full life exceeds the three quarters left, so this kills the boss.
        boss.TakeDamage(life, false, true);
        s.Host.Frames(2);
        Assert.False(bar.SceneObject.ActiveSelf);
        // The owner is cleared as well as the object hidden, so a bar that has gone back no longer
        // points at the dead pawn.
        Assert.Null(bar.OwnerPawn);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void MiniBossBar_OnAMirroredLevel_IsNotDrawnMirrored_AndClearsTheFlashWhenReturned()
    {
        using var s = new HudSession();
        s.Launch();
        // The mirrored state is a static setting, so the test can switch it on without loading a
        // mirrored level. It is set before the boss appears, so the bar is set up under it.
        RenderSettings.InvertCulling = true;
        var boss = s.LetOut(Team.ZOMBIE, 1, sizeIndex: 1)[0];
        s.Host.Frame();
        var bar = s.Host.World.FindObjectsOfType<HealthBarUI>().Single(b => b.OwnerPawn == boss);
        var fill = bar.Bar!.Transform.LocalToWorldMatrix;
        // M11 is the x scale of the fill in world space; a negative value would draw the bar
        // emptying from the wrong side.
        Assert.True(fill.M11 > 0f, "the fill's x axis is not flipped");
        boss.TakeDamage(boss.MaxLife / 4f, false, true);
        s.Host.Frame();
        Assert.True(boss.HitTime > 0f);
        // The setting outlives the session because it is static, so it is put back for the tests
        // that follow.
        RenderSettings.InvertCulling = false;
        // The bar is returned while the flash is still running. It must zero the pawn's HitTime
        // itself, with no frame in between to let it run down.
        bar.Unspawn();
        Assert.Equal(0f, boss.HitTime);
        Assert.False(bar.SceneObject.ActiveSelf);
    }
}
