/*
 * Checks that settings assets load from their ids, register themselves in the singleton slot of
 * their type, and steer the delay of game events. Loading is reached two ways: through the
 * BeforeFirstScene start hooks, or by a direct Assets.Load. A fresh TestHost per test supplies the
 * world and its clock. The shared "Engine" collection keeps xUnit from running these tests in
 * parallel with others that use the same static slots.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class SettingsAssetsTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void BeforeTheFirstScene_TheAuthoredSettingsAreLoadedAndRegistered()
    {
        Assert.False(SingletonHelper.IsSingletonSet<QGameSettings>());

        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);

        var game = SingletonHelper.Get<QGameSettings>();
        Assert.NotNull(game);
        Assert.Equal("settings/QGameSettings", game.AssetId);
        // One definition per enum value lets callers index the array by the numeric state, as the
        // delay test below does with GAMEOVER.
        Assert.Equal(Enum.GetValues<QEGameState>().Length, game.StateDefinitions.Length);
        Assert.All(game.StateDefinitions, Assert.NotNull);

        var quenLib = SingletonHelper.Get<QuenLibSettings>();
        Assert.NotNull(quenLib);
        Assert.Equal("TrellisMoon", quenLib.CheatManagerPassword);
        Assert.Equal("SaveData", quenLib.SaveFileName);
        Assert.Equal(SaveEncryption.Aes, quenLib.EncryptionType);
        Assert.Equal(1, quenLib.SaveVersion);
        Assert.True(quenLib.CanSaveData);
        Assert.Equal(60, quenLib.TargetFPS);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void LoadingAnAsset_RegistersItAsItsType()
    {
        var settings = Assets.Load<QGameSettings>("settings/QGameSettings");
        Assert.Same(settings, SingletonHelper.Get<QGameSettings>());
        // A repeated load hands back the same instance, so the registered singleton and later
        // loads cannot drift apart.
        Assert.Same(settings, Assets.Load<QGameSettings>("settings/QGameSettings"));
    }

    [Fact]
    public void TheGameOverScreenEvent_WaitsForItsDelay()
    {
        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);
        var events = new List<string>();
        QUiEvents.Sender = events.Add;
        var manager = new SceneObject("game").AddComponent<QGameManager>();
        m_host.Frame();
        manager.SetState(QEGameState.INGAME);
        // Drops whatever was sent on the way into INGAME, so that the list holds only what
        // GAMEOVER causes.
        events.Clear();

        manager.SetState(QEGameState.GAMEOVER);
        var delay = SingletonHelper.Get<QGameSettings>()!.StateDefinitions[(int)QEGameState.GAMEOVER].DelayBeforeSendingGameEvent;
        // Stops 0.1 s short of the delay; the next 0.2 s ends 0.1 s past it, which leaves room for
        // frame steps.
        m_host.Seconds(delay - 0.1f);
        Assert.Empty(events);
        m_host.Seconds(0.2f);

        Assert.Equal(new[] { "GameOver" }, events);
    }
}
