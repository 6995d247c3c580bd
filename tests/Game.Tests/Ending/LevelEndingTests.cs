/*
 * Plays the game scene in a TestHost from the lobby to a win or a loss, mostly by tapping the
 * screen and button texts as a player would, and checks game state, save data, views and
 * advertisements. A usual run calls Boot, then WaitForAds where a video or an interstitial
 * matters, then TapToPlay, and then steps frames until the expected state is reached. Tune writes
 * remote overrides and has to come before Boot. LevelOutcomeCheat ends a level at once where the
 * way to the outcome is not the subject. Sent UI events are kept in a static list, so tests
 * compare counts with one taken earlier.
 */
using System.Numerics;
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Ending;

/// <summary>The authored game scene played headless to its end: the helicopter boarding and the win, the idle player's loss and feast, the boss and bonus offers.</summary>
[Collection("Engine")]
public sealed class LevelEndingTests : IDisposable
{
    /// <summary>
    /// TapToPlay touches this point. It has to miss the lobby's controls, or the tap would press
    /// one of them instead of starting play.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 300);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a host.
    /// </summary>
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The managers are looked up on each access because they are not there until Boot has loaded
    /// the scene.
    /// </summary>
    private QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    private LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    private CrowdManager Crowd => CrowdManager.Instance!;

    private SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    private PublisherSdk Publisher => Sdk.Publisher;

    private void Boot(int savedLevel)
    {
        // Buttons and titles are found by their English text, so the language is set before the
        // scene starts.
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        // The save is reachable only after the scene has booted, but the level must be set before
        // the first frame, which loads it. The number is zero-based: 1 stands for Level02.
        Save.Level = savedLevel;
        m_host.Frame();
    }

    /// <summary>The SDK ready and the interstitial's start-up cool-down over, in the lobby.</summary>
    private void WaitForAds()
    {
        Assert.True(m_host.FramesUntil(() => Publisher.IsInterstitialAvailable && Publisher.IsRewardedAvailable, 600));
        // Coarse frames make the long wait cheap: 26 s take 104 steps of 0.25 s instead of 1560 at
        // 1/60 s. The normal step is restored afterwards, because the frame limits in the tests
        // count on it.
        m_host.FrameSeconds = 0.25f;
        m_host.Seconds(31f - Time.RealTimeSinceStartup);
        m_host.FrameSeconds = 1f / 60f;
        m_host.Frames(10);
    }

    /// <summary>
    /// Single throws unless the scene holds exactly one offer of this type, so a missing or doubled
    /// one fails the test here.
    /// </summary>
    private AlternativeLevelUI Offer(AlternativeLevelUI.AlternativeLevelType type) =>
        m_host.World.FindObjectsOfType<AlternativeLevelUI>().Single(o => o.Type == type);

    private void TapToPlay()
    {
        m_host.Frames(30);
        m_host.Tap(Middle);
    }

    /// <summary>
    /// Puts pawns into play straight from the pool, without waiting for a house to release them.
    /// Each is placed and activated before SetupPawn gives it its team and route.
    /// </summary>
    private List<Pawn> LetOut(Team team, int count, Vector3 at, WayPoint? firstWaypoint)
    {
        var template = Crowd.GetTemplateForTeam(team)!;
        var pawns = new List<Pawn>();
        for (var i = 0; i < count; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            // Pawns stand in rows of three, 0.6 apart: i = 4 gives column 1 and, by integer
            // division, row 1, so an offset of (0.6, 0, 0.6).
            pawn.Transform.Position = at + new Vector3(0.6f * (i % 3), 0f, 0.6f * (i / 3));
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(team, firstWaypoint, 0);
            pawns.Add(pawn);
        }

        return pawns;
    }

    private void KillTheZombies()
    {
        // The team is copied first, because a death can change the crowd's own collection and
        // break the loop over it.
        foreach (var zombie in Crowd.GetPawnsInTeam(Team.ZOMBIE).ToList())
        {
            zombie.TakeDamage(1f, isHeadShot: false, updateMaterialOnDeath: true);
        }
    }

    /// <summary>
    /// Counts all events of this name sent so far, so a caller needs an earlier count to compare
    /// with.
    /// </summary>
    private static int Count(string uiEvent) => UiEvents.Sent.Count(e => e == uiEvent);

    [Fact]
    public void AWonLevel_BoardsTheSurvivors_MultipliesTheCoins_AndOpensTheWinScreenAfterTheInterstitial()
    {
        Boot(savedLevel: 1);
        WaitForAds();
        TapToPlay();
        // Level 2 offers its boss level first; declined, the regular level launches.
        Assert.True(m_host.FramesUntil(() => Offer(AlternativeLevelUI.AlternativeLevelType.BOSS).View!.IsVisible, 60));
        Assert.True(m_host.TapText("No thanks"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        Assert.Equal("Level02", Levels.CurrentLevel!.Name);

        // Starting coins make sure there is a sum for the victory to multiply, whatever the kills
        // add.
        Levels.AddZombieMoney(100f);
        var helicopter = SingletonHelper.Get<CameraController>()!.Helicopter!;
        // Taken before the win, so that the event can be shown to be held back first and then sent
        // once.
        var victories = Count(CrowdManager.VICTORY_UI_EVENT);

        // A perfect shot stands in for the player: every zombie the houses let out dies at once.
        var purse = 0f;
        // The condition also acts as the player: it runs once per frame and kills before it looks
        // at the state. The limit of 90 * 60 frames is 90 s of play.
        Assert.True(m_host.FramesUntil(() =>
        {
            KillTheZombies();
            if (Game.State == QEGameState.INGAME)
            {
                // Refreshed on each frame still in play, so it ends up holding the last sum before
                // the victory multiplies it.
                purse = Levels.GetZombieMoney();
                return false;
            }

            return true;
        }, 90 * 60), $"still in play with {Crowd.EscapedSurvivor} boarded");

        Assert.Equal(QEGameState.VICTORY, Game.State);
        var escaped = Crowd.EscapedSurvivor;
        Assert.True(escaped >= 5, $"only {escaped} boarded");
        Assert.Equal(Crowd.GetPawnCountInTeam(Team.SURVIVOR), escaped);
        Assert.All(Crowd.EscapedPawns, p => Assert.Same(helicopter.Transform, p.Transform.Parent));
        Assert.True(SingletonHelper.Get<CameraController>()!.IsEndGameCameraActive);
        Assert.True(purse >= 100f);
        // Each boarded survivor adds a fifth of the purse: with 5 aboard, 100 coins become 200.
        Assert.Equal(purse * (1f + (0.2f * escaped)), Levels.GetZombieMoney(), 2);
        Assert.Equal(new byte[] { 1 }, Save.GameStatusHistory);

        // The interstitial is on screen and the win screen waits for its callback.
        Assert.True(m_host.FramesUntil(() => Publisher.IsShowing, 5));
        // The count is unchanged, so the victory event has not been sent while the interstitial
        // runs.
        Assert.Equal(victories, Count(CrowdManager.VICTORY_UI_EVENT));
        Assert.Null(UiQuery.FindText("LEVEL COMPLETE"));
        Assert.True(m_host.FramesUntil(() => !Publisher.IsShowing, 600));
        m_host.Frames(2);
        Assert.Equal(victories + 1, Count(CrowdManager.VICTORY_UI_EVENT));
        m_host.Seconds(1f);
        Assert.NotNull(UiQuery.FindText("LEVEL COMPLETE"));
        // The boss level was declined, so winning the regular one must not count as a boss win.
        Assert.Equal(0, Save.BossLevelsFinished);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void AnIdlePlayer_LosesTheLevel_AndTheZombiesFeastOnTheLastSurvivor()
    {
        Boot(savedLevel: 0);
        TapToPlay();
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        var house = SpawnZone.DefaultSpawn!;
        // Three survivors and nine zombies share one route, and nobody shoots, so the survivors
        // are sure to be outnumbered. The loss has 30 s to come about.
        LetOut(Team.SURVIVOR, 3, house.Transform.Position, house.FirstWayPoint);
        var zombies = LetOut(Team.ZOMBIE, 9, house.Transform.Position + new Vector3(0f, 0f, 3f), house.FirstWayPoint);

        Assert.True(m_host.FramesUntil(() => Game.State != QEGameState.INGAME, 30 * 60));

        Assert.Equal(QEGameState.GAMEOVER, Game.State);
        var last = Crowd.LastSurvivor!;
        Assert.NotNull(last);
        Assert.Equal(0, Crowd.GetPawnCountInTeam(Team.SURVIVOR));
        m_host.Seconds(2f);
        // The last survivor has turned and belongs to the zombie team now, so it is left out: the
        // feast is made up of those around it.
        var feast = Crowd.GetPawnsInTeam(Team.ZOMBIE).Where(p => p != Crowd.LastSurvivor).ToList();
        Assert.Contains(feast, p => p.LastSurvivorContactDepth >= 0 && p.AnimationBlockType == AnimationBlockType.ZOMBIE_WIN);
        // A zombie outside the contact chain must still be free to move. The Contains check above
        // makes sure that at least one really feasts.
        Assert.All(feast, p => Assert.True(p.LastSurvivorContactDepth >= 0 || p.AnimationBlockType == AnimationBlockType.NONE));
        Assert.NotNull(UiQuery.FindText("GAME OVER"));

        // The last survivor keeps its look for 4 s of game time (slowed by the game over's time dip), then turns.
        var zombieMaterial = Crowd.GetCurrentSkin()!.GetPawnMaterial(Team.ZOMBIE);
        Assert.NotSame(zombieMaterial, Crowd.LastSurvivor!.SkinMaterial);
        // Together with the 2 s above, 6 s of host time have passed, which leaves room for the
        // slowed game clock to reach 4 s.
        m_host.Seconds(4f);
        Assert.Same(zombieMaterial, Crowd.LastSurvivor!.SkinMaterial);
        // Saved level 0 lies below the level from which outcomes are recorded, so the loss leaves
        // no entry.
        Assert.Empty(Save.GameStatusHistory);
        Assert.Empty(m_host.Log.Errors);
    }

    /// <summary>
    /// Saved level 1 offers the boss level and saved level 2 the bonus level; in both cases the
    /// other offer must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(1, AlternativeLevelUI.AlternativeLevelType.BOSS, "BossLevel01", "pawn_boss")]
    [InlineData(2, AlternativeLevelUI.AlternativeLevelType.BONUS, "BonusLevel01", "pawn_clown")]
    public void TheOffer_LoadsItsLevelForAWatchedVideo_WithItsTheme_AndAWinPaysTheTunedSum(int savedLevel, AlternativeLevelUI.AlternativeLevelType type, string levelName, string preview)
    {
        Boot(savedLevel);
        WaitForAds();
        // Taken before the offer is accepted, because the bonus level replaces the equipped skin.
        var equippedPawnSkin = Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN);
        TapToPlay();
        var offer = Offer(type);
        var other = Offer(type == AlternativeLevelUI.AlternativeLevelType.BOSS ? AlternativeLevelUI.AlternativeLevelType.BONUS : AlternativeLevelUI.AlternativeLevelType.BOSS);
        Assert.True(m_host.FramesUntil(() => offer.View!.IsVisible, 60));
        Assert.True(other.View!.IsHidden);
        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.NotNull(offer.PreviewInstance);
        // The boss row's preview text is not the item's name, so it is mapped to boss_preview; the
        // bonus row's text is the name itself.
        Assert.Equal(preview == "pawn_boss" ? "boss_preview" : preview, offer.ShownItem!.Name);
        Assert.NotNull(UiQuery.FindText("+2500"));
        m_host.Frames(2);
        Assert.True(SingletonHelper.Get<UI3DCamera>()!.RenderCount > 0);

        // The outcome is scripted before the tap, so it is in place when the button asks for its
        // video.
        Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        Assert.True(m_host.TapText("PLAY IT"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 600));

        Assert.Equal(levelName, Levels.CurrentLevel!.Name);
        Assert.Equal(levelName, SingletonHelper.Get<LevelGenerator>()!.LevelInstance!.Name);
        var theme = Assets.Load<ToskTheme>(type == AlternativeLevelUI.AlternativeLevelType.BOSS ? "settings/themes/Boss" : "settings/themes/Bonus");
        Assert.Same(theme, SingletonHelper.Get<ThemeManager>()!.CurrentTheme);
        // Play can begin while the view is still animating out, so Hiding is accepted as well as
        // hidden.
        Assert.True(offer.View!.IsHidden || offer.View.Visibility == UiVisibility.Hiding);
        if (type == AlternativeLevelUI.AlternativeLevelType.BONUS)
        {
            // The bonus level equips the skin it showed and keeps the player's own in
            // LastEquippedSkin, from which it can be restored later.
            Assert.Same(offer.ShownItem, Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
            Assert.Same(equippedPawnSkin, Save.LastEquippedSkin);
        }

        Assert.True(LevelOutcomeCheat.WinLevel());
        Assert.Equal(2500f, Levels.GetZombieMoney());
        Assert.Equal(type == AlternativeLevelUI.AlternativeLevelType.BOSS ? 1 : 0, Save.BossLevelsFinished);
        Assert.Equal(type == AlternativeLevelUI.AlternativeLevelType.BONUS ? 1 : 0, Save.BonusLevelsFinished);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void AFailedVideo_KeepsTheOffer_AndDecliningPlaysTheRegularLevel()
    {
        Boot(savedLevel: 1);
        WaitForAds();
        TapToPlay();
        var offer = Offer(AlternativeLevelUI.AlternativeLevelType.BOSS);
        Assert.True(m_host.FramesUntil(() => offer.View!.IsVisible, 60));

        Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Failed);
        Assert.True(m_host.TapText("PLAY IT"));
        // Time for the failed video to come and go; the offer must still be open afterwards and
        // the regular level still loaded.
        m_host.Seconds(2f);
        Assert.True(offer.View!.IsVisible);
        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.Equal("Level02", Levels.CurrentLevel!.Name);

        Assert.True(m_host.TapText("No thanks"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        Assert.Equal("Level02", Levels.CurrentLevel!.Name);
        Assert.False(Levels.ShouldLoadAlternativeLevel);
        Assert.True(LevelOutcomeCheat.WinLevel());
        // A regular win pays no fixed sum, so an empty purse shows that nothing of the boss reward
        // has leaked into it.
        Assert.Equal(0f, Levels.GetZombieMoney());
        Assert.Equal(0, Save.BossLevelsFinished);
    }
    [Fact]
    public void TheRewardedRetryOfABossLevel_LoadsItAgain_AndTappingTheGameOverAwayLoadsTheRegularLevel()
    {
        Boot(savedLevel: 1);
        WaitForAds();
        TapToPlay();
        Assert.True(m_host.FramesUntil(() => Offer(AlternativeLevelUI.AlternativeLevelType.BOSS).View!.IsVisible, 60));
        // No outcome is scripted here, so the test relies on the publisher granting the reward by
        // default.
        Assert.True(m_host.TapText("PLAY IT"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 600));
        Assert.Equal("BossLevel01", Levels.CurrentLevel!.Name);
        var bossTheme = Assets.Load<ToskTheme>("settings/themes/Boss");

        Assert.True(LevelOutcomeCheat.LoseLevel());
        m_host.Seconds(2f);
        Assert.True(m_host.TapText("PLAY AGAIN"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 600));
        m_host.Frames(2);
        Assert.Equal("BossLevel01", Levels.CurrentLevel!.Name);
        Assert.Same(bossTheme, SingletonHelper.Get<ThemeManager>()!.CurrentTheme);
        // Neither losing the boss level nor replaying it moves the saved level on.
        Assert.Equal(1, Save.Level);

        // Asked for already: the launch offers nothing and plays the boss level.
        TapToPlay();
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        Assert.True(Offer(AlternativeLevelUI.AlternativeLevelType.BOSS).View!.IsHidden);
        Assert.Equal("BossLevel01", Levels.CurrentLevel!.Name);

        Assert.True(LevelOutcomeCheat.LoseLevel());
        m_host.Seconds(2f);
        // RETRY, unlike the rewarded PLAY AGAIN, gives the boss level up: the lobby comes back
        // with the regular level of the same saved number.
        Assert.True(m_host.TapText("RETRY"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 600));
        Assert.Equal("Level02", Levels.CurrentLevel!.Name);
        Assert.Equal(1, Save.Level);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void TheRewardedSkipOfARegularLevel_PassesIt()
    {
        Boot(savedLevel: 0);
        WaitForAds();
        TapToPlay();
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));

        Assert.True(LevelOutcomeCheat.LoseLevel());
        m_host.Seconds(2f);
        Assert.True(m_host.TapText("SKIP LEVEL"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 600));

        // The skip raises the saved level from 0 to 1, and the lobby loads the matching Level02.
        Assert.Equal(1, Save.Level);
        Assert.Equal("Level02", Levels.CurrentLevel!.Name);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void TheVictoryInterstitial_IsOnlyTriedInItsScenario(int scenario, bool interstitial)
    {
        // Only the braces are interpolated; the dollar sign before them is literal text, so
        // scenario 2 gives VictoryFSScenario=$2.
        Tune($"VictoryFSScenario=${scenario}");
        Boot(savedLevel: 2);
        WaitForAds();
        // Setting the state directly passes by the lobby tap and the offer that saved level 2
        // would bring up.
        Game.SetState(QEGameState.INGAME);
        m_host.Frame();
        var victories = Count(CrowdManager.VICTORY_UI_EVENT);

        Game.SetState(QEGameState.VICTORY);

        // Without an interstitial the victory event is sent inside SetState. With one it waits for
        // the advertisement to end, and both cases finish at one event more than before.
        Assert.Equal(interstitial ? victories : victories + 1, Count(CrowdManager.VICTORY_UI_EVENT));
        m_host.Frames(2);
        Assert.Equal(interstitial, Publisher.IsShowing);
        Assert.True(m_host.FramesUntil(() => !Publisher.IsShowing, 600));
        m_host.Frames(2);
        Assert.Equal(victories + 1, Count(CrowdManager.VICTORY_UI_EVENT));
    }
    /// <summary>
    /// With the threshold tuned to 2, a player with 0 or 1 finished boss levels goes straight into
    /// the boss level, and from 2 on the offer appears.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void BelowTheTunedCountOfBossLevels_TheBossLevelLoadsWithoutAnOffer(int bossLevelsFinished, bool offered)
    {
        Tune("BossLevelRVIndex=$2");
        Boot(savedLevel: 1);
        Save.BossLevelsFinished = bossLevelsFinished;
        TapToPlay();
        var offer = Offer(AlternativeLevelUI.AlternativeLevelType.BOSS);

        if (offered)
        {
            Assert.True(m_host.FramesUntil(() => offer.View!.IsVisible, 60));
            Assert.Equal(QEGameState.LOBBY, Game.State);
            return;
        }

        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 120));
        Assert.True(offer.View!.IsHidden);
        Assert.Equal("BossLevel01", Levels.CurrentLevel!.Name);
        Assert.Same(Assets.Load<ToskTheme>("settings/themes/Boss"), SingletonHelper.Get<ThemeManager>()!.CurrentTheme);
    }

    [Fact]
    public void WithBossLevelsOff_NothingIsOffered_AndABossLevelLoadedAnotherWayKeepsItsOwnTheme()
    {
        Tune("EnableBossLevel=$false");
        Boot(savedLevel: 1);
        TapToPlay();
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        Assert.Equal("Level02", Levels.CurrentLevel!.Name);
        Assert.True(Offer(AlternativeLevelUI.AlternativeLevelType.BOSS).View!.IsHidden);

        Assert.True(LevelOutcomeCheat.LoseLevel());
        // The flag is set by hand to bring the boss level in without an offer. It has to be set
        // before RETRY, since returning to the lobby loads the level.
        Levels.ShouldLoadAlternativeLevel = true;
        m_host.Seconds(2f);
        Assert.True(m_host.TapText("RETRY"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 600));
        m_host.Frames(2);
        Assert.Equal("BossLevel01", Levels.CurrentLevel!.Name);
        // The Boss theme goes with the boss level feature, not with the level asset, so it must
        // not be applied while the feature is off.
        Assert.NotSame(Assets.Load<ToskTheme>("settings/themes/Boss"), SingletonHelper.Get<ThemeManager>()!.CurrentTheme);
    }

    /// <summary>
    /// The tens of the level choose the skin: 0 to 9 give the first, 10 the second, 25 the third,
    /// and 30 starts again with the first.
    /// </summary>
    [Theory]
    [InlineData(0, "pawn_clown")]
    [InlineData(9, "pawn_clown")]
    [InlineData(10, "pawn_wizard")]
    [InlineData(25, "pawn_nurse")]
    [InlineData(30, "pawn_clown")]
    public void TheBonusSkin_ChangesEveryTenLevels_AndWrapsAround(int realLevel, string skin)
    {
        Boot(savedLevel: realLevel);

        Assert.Equal(skin, Offer(AlternativeLevelUI.AlternativeLevelType.BONUS).GetSkinToDisplay()!.Name);
        // The boss preview is the same in all rows, so it does not depend on the level.
        Assert.Equal("boss_preview", Offer(AlternativeLevelUI.AlternativeLevelType.BOSS).GetSkinToDisplay()!.Name);
    }

    [Fact]
    public void TheBonusLevelsSkin_LastsUntilTheLobby_ThenThePlayersSkinIsBack()
    {
        Boot(savedLevel: 2);
        WaitForAds();
        // Held as a reference to compare with after the lobby has put the player's skin back.
        var players = Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN);
        TapToPlay();
        var offer = Offer(AlternativeLevelUI.AlternativeLevelType.BONUS);
        Assert.True(m_host.FramesUntil(() => offer.View!.IsVisible, 60));
        Assert.True(m_host.TapText("PLAY IT"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 600));
        Assert.Same(offer.ShownItem, Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        // The crowd wears the equipped skin, so the bonus skin reaches the pawns as well as the
        // save.
        Assert.Same(offer.ShownItem, Crowd.GetCurrentSkin());

        Assert.True(LevelOutcomeCheat.LoseLevel());
        m_host.Seconds(2f);
        Assert.True(m_host.TapText("RETRY"));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 600));
        m_host.Frames(2);

        Assert.Equal("Level03", Levels.CurrentLevel!.Name);
        Assert.Same(players, Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        // The kept skin is cleared once it is back in place.
        Assert.Null(Save.LastEquippedSkin);
        Assert.Empty(m_host.Log.Errors);
    }

    /// <summary>
    /// Doubled braces stand for literal ones, so the file reads { "DOSAGE_SETUP":
    /// "BossLevelRVIndex=$2" }. WriteAllText replaces the whole file, so a second call would drop
    /// the first one's values.
    /// </summary>
    private void Tune(string setup) =>
        File.WriteAllText(Path.Combine(m_host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{setup}\" }}");
}
