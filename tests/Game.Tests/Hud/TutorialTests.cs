/*
 * Plays the tutorial aids in the headless scene and samples them over time. The saved level given
 * to HudSession decides who counts as new: level 0 gets sign and countdown, level 3 gets neither.
 * Most tests launch first and then advance frames, because the aids run on timers, touches and
 * slow motion; the arrow tests build their own arrow and hider with MakeArrow and need no launch
 * unless they need the level's route.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Hud;

/// <summary>The first-time tutorial in the game scene: sign, countdown and survivor help for a new player, none for a returning one; the indicator arrows.</summary>
[Collection("Engine")]
public sealed class TutorialTests
{
    [Fact]
    public void AFirstTimePlayer_GetsTheCountdownAndTheSign_WhichFollowsTheFinger()
    {
        using var s = new HudSession();
        var sign = s.Find<FTUESign>();
        var countdown = s.Find<Countdown>();
        Assert.False(sign.SceneObject.ActiveSelf);
        Assert.False(countdown.Text!.Enabled);
        s.Launch();

        // The countdown: 3, 2, 1 and the word, each growing in and fading out, then transparent.
        var shown = new List<string>();
        // Samples every frame for six seconds, long enough for all four texts and for the last one
        // to fade out.
        for (var t = 0f; t < 6f; t += s.Host.FrameSeconds)
        {
            s.Host.Frame();
            var text = countdown.Text.Value;
            // A text counts as shown only while it is enabled and more than half opaque and half
            // grown, which skips the start and end of each animation. The comparison with the last
            // entry keeps a text that lasts many frames from being added again.
            if (countdown.Text.Enabled && countdown.Text.Color.a > 0.5f && countdown.Transform.LocalScale.X > 0.5f
                && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }
        }

        Assert.Equal(new[] { "3", "2", "1", "GO!" }, shown);
        // The component stays enabled after the last word; it is the alpha of 0 that makes it
        // invisible.
        Assert.True(countdown.Text.Enabled);
        Assert.Equal(0f, countdown.Text.Color.a, 0.01f);

        // The sign popped in after its delay (no finger down) and is fully grown.
        Assert.True(sign.IsEnabled);
        Assert.True(sign.IsShown);
        Assert.Equal(1f, sign.Transform.LocalScale.X, 0.01f);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void TheSign_ShrinksOnATouch_ComesBackWithinSixSeconds_AndNotAfter()
    {
        using var s = new HudSession();
        var sign = s.Find<FTUESign>();
        s.Launch();
        Assert.True(s.Host.FramesUntil(() => sign.IsShown, 200));
        // TimeEnabled starts when the sign is enabled, so it is still close to zero when the sign
        // has just appeared. The later window is measured on it.
        Assert.InRange(sign.TimeEnabled, 0f, 0.1f);
        s.Host.Seconds(0.5f);

        s.Host.TouchDown(HudSession.Middle);
        s.Host.Seconds(0.5f);
        Assert.False(sign.IsShown);
        Assert.Equal(0f, sign.Transform.LocalScale.X, 0.01f);
        s.Host.TouchUp();
        // The sign comes back because its enabled time is still well inside SHOW_WINDOW.
        s.Host.Seconds(0.5f);
        Assert.True(sign.IsShown);
        Assert.Equal(1f, sign.Transform.LocalScale.X, 0.02f);

        s.Host.TouchDown(HudSession.Middle);
        // The finger stays down until the window has run out, so the sign is hidden at the moment
        // it expires. Lifting the finger afterwards must not bring it back.
        Assert.True(s.Host.FramesUntil(() => sign.TimeEnabled >= FTUESign.SHOW_WINDOW, 600));
        s.Host.TouchUp();
        s.Host.Seconds(1f);
        Assert.False(sign.IsShown);
        Assert.Equal(0f, sign.Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void WithTheSlowTimeStep_TheSignWaitsForTheSlowMotion()
    {
        using var s = new HudSession("FTUESlowTimeToShoot=$true");
        var sign = s.Find<FTUESign>();
        s.Launch();
        s.Host.Seconds(3f);
        // After three seconds the sign would normally be up, since another test sees it within 200
        // frames. Here it is only waiting, and time alone does not enable it.
        Assert.True(sign.IsWaiting);
        Assert.False(sign.IsEnabled);
        SingletonHelper.Get<SlowmoManager>()!.ConstantAttackSlowMo(0.1f, 0.3f);
        // Gives the sign a chance to notice the slow motion on its own update.
        s.Host.Frames(2);
        Assert.True(sign.IsEnabled);
        // In slow motion the pop still takes 0.3 s of real time.
        s.Host.Seconds(0.35f);
        Assert.Equal(1f, sign.Transform.LocalScale.X, 0.02f);
    }

    [Fact]
    public void AReturningPlayer_GetsNeitherTheSignNorTheCountdown()
    {
        using var s = new HudSession(savedLevel: 3);
        var sign = s.Find<FTUESign>();
        var countdown = s.Find<Countdown>();
        s.Launch();
        s.Host.Seconds(8f);
        Assert.False(sign.SceneObject.ActiveSelf);
        Assert.False(sign.IsEnabled);
        Assert.False(countdown.Text!.Enabled);
        // The help objects are not merely hidden for this player; none exist in the scene, even
        // among inactive objects.
        Assert.Empty(s.Host.World.FindObjectsOfType<FTUEHelp>(includeInactive: true));
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>
    /// Saved levels count from zero, so 0 and 2 are the first and third levels, and 3 is the
    /// fourth, where the help is no longer placed.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void TheSurvivorHelp_IsPlacedInTheFirstThreeLevels_AndShowsFourTimes(int savedLevel, bool placed)
    {
        using var s = new HudSession("FTUEShowHelpOnNpc=$true", savedLevel);
        var helps = s.Host.World.FindObjectsOfType<FTUEHelp>(includeInactive: true);
        Assert.Equal(placed ? 1 : 0, helps.Count);
        if (!placed)
        {
            return;
        }

        var help = helps[0];
        s.Launch();
        var survivors = s.LetOut(Team.SURVIVOR, 4);
        var shows = new List<float>();
        for (var t = 0f; t < 9f; t += s.Host.FrameSeconds)
        {
            // PlayCount is compared across a single frame, so each show is stamped with the state
            // time of the frame in which it began.
            var before = help.PlayCount;
            s.Host.Frame();
            if (help.PlayCount != before)
            {
                shows.Add(s.Game.GetTimeSinceStateEnterUnscaled(QEGameState.INGAME));
            }
        }

        Assert.Equal(4, shows.Count);
        Assert.Equal(0, help.RemainingShow);
        // The first show comes at 2.2 s and the others 1.5 s apart: 2.2, 3.7, 5.2, 6.7. A fifth
        // would fall at 8.2 s, inside the nine seconds sampled, so the count of four shows that it
        // really stops.
        var expected = new[] { 2.2f, 3.7f, 5.2f, 6.7f };
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], shows[i], 0.1f);
        }

        var followed = help.PawnToFollow!;
        Assert.Contains(followed, survivors);
        // The help hovers one unit above the head of the survivor it follows, and is compared
        // after that survivor has been moving.
        var head = followed.HeadCollider!.Transform.Position;
        Assert.Equal(head.Y + 1f, help.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void AnArrowShotThroughItsHiderBeforeShowing_NeverShows()
    {
        using var s = new HudSession();
        var (arrow, hider) = MakeArrow(follow: false);
        s.Host.Frame();
        Assert.False(arrow.SceneObject.ActiveSelf);
        // Using the hider before the arrow was ever shown marks it as hidden for good, so the
        // later Show must have no effect.
        hider.Use(Vector3.UnitZ);
        Assert.True(arrow.IsHiddenForGood);
        arrow.Show();
        s.Host.Frame();
        Assert.False(arrow.SceneObject.ActiveSelf);

        // The usual order on a fresh pair: shown first, then hidden. The second Use is still
        // counted but must not disturb the hiding already under way.
        var (other, otherHider) = MakeArrow(follow: false);
        s.Host.Frame();
        other.Show();
        s.Host.Seconds(0.4f);
        Assert.True(other.SceneObject.ActiveSelf);
        Assert.Equal(1f, other.Transform.LocalScale.X, 0.01f);
        otherHider.Use(Vector3.UnitZ);
        otherHider.Use(Vector3.UnitZ);
        s.Host.Seconds(0.4f);
        Assert.False(other.SceneObject.ActiveSelf);
        Assert.Equal(2, otherHider.UseCount);
    }

    [Fact]
    public void AFollowingArrow_LeadsToTheFrontZombie_AndHidesOnlyAfterItsZombiesAreGone()
    {
        using var s = new HudSession();
        var (arrow, _) = MakeArrow(follow: true);
        s.Host.Frame();
        arrow.Show();
        s.Host.Seconds(0.5f);
        Assert.True(arrow.SceneObject.ActiveSelf, "no zombie seen yet: the arrow waits");

        var zombies = s.LetOut(Team.ZOMBIE, 3);
        s.Host.Seconds(1f);
        // The front zombie is the one with the greatest Z. It is worked out here independently, so
        // the arrow's own choice is checked against it.
        Pawn front = zombies[0];
        foreach (var zombie in s.Crowd.GetPawnsInTeam(Team.ZOMBIE))
        {
            if (zombie.Transform.Position.Z > front.Transform.Position.Z)
            {
                front = zombie;
            }
        }

        // A following arrow moves its parent and not itself, so the distance is measured from the
        // parent.
        var parent = arrow.Transform.Parent!;
        var target = front.HeadCollider!.Transform.Position + new Vector3(0f, 2f, 0f);
        Assert.True(Vector3.Distance(parent.Position, target) < 1f, $"{parent.Position} vs {target}");

        // The list is copied first because a killed zombie leaves its team, which would change the
        // collection during the loop.
        foreach (var zombie in s.Crowd.GetPawnsInTeam(Team.ZOMBIE).ToList())
        {
            zombie.TakeDamage(10f, false, true);
        }

        s.Host.Seconds(0.5f);
        Assert.Empty(s.Crowd.GetPawnsInTeam(Team.ZOMBIE));
        // The same empty team that left the arrow waiting at the start now hides it for good,
        // because it has seen zombies in between.
        Assert.True(arrow.IsHiddenForGood);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With no tuning the arrow is on by default; only the explicit false keeps it hidden at the
    /// same point of the route.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("ShowTutorialArrow=$false", false)]
    public void LevelOnesArrow_ShowsAtItsRouteTrigger_UnlessSwitchedOff(string? tuning, bool shows)
    {
        using var s = new HudSession(tuning);
        var arrow = s.Find<IndicatorArrow>();
        Assert.False(arrow.SceneObject.ActiveSelf);
        s.Launch();
        s.LetOut(Team.SURVIVOR, 6);
        var follower = s.Rail.Follower!;
        // The trigger is reached by riding, so the survivors let out above are needed for the rig
        // to follow. The limit of 3600 frames only stops a stuck ride, and the message then tells
        // where it stopped.
        Assert.True(s.Host.FramesUntil(() => follower.Percent > 0.32, 60 * 60), $"the rig stopped at {follower.Percent}");
        s.Host.Seconds(0.5f);
        Assert.Equal(shows, arrow.SceneObject.ActiveSelf);
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>An arrow under a parent that it moves, with a hider beside it.</summary>
    private static (IndicatorArrow Arrow, IndicatorArrowHider Hider) MakeArrow(bool follow)
    {
        // The parent is required: an arrow that follows zombies moves it, while the arrow's own
        // transform is left for its scale animation.
        var root = new SceneObject("Arrow Root");
        var arrowObject = new SceneObject("Arrow");
        arrowObject.Transform.SetParent(root.Transform, false);
        var arrow = arrowObject.AddComponent<IndicatorArrow>();
        arrow.FollowZombies = follow;
        var hider = new SceneObject("Arrow Hider").AddComponent<IndicatorArrowHider>();
        hider.Arrow = arrow;
        return (arrow, hider);
    }
}
