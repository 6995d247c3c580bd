using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Levels;

/// <summary>
/// A game scene's managers in a test host: the library object (save manager, gameplay core), then the state
/// machine, level manager, theme manager and analytics manager on one object, created together in class order.
/// The level list and settings are made in code; the state machine starts in LOBBY after <see cref="Start"/>.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public LevelWorld(int levelCount = 3, float frameSeconds = 1f / 60f)
    {
        Host = new TestHost(new HostOptions { FrameSeconds = frameSeconds });
        new QGameSettings().SetSingleton();
        LibraryObject.Settings();
        Save = LibraryObject.Create();
        Settings = new LevelSettings
        {
            LoadLevelStates = new[] { QEGameState.LOBBY },
            UnloadLevelStates = new[] { QEGameState.LOBBY },
            LevelStartStates = new[] { QEGameState.INGAME },
            LeveEndStates = new[] { QEGameState.VICTORY, QEGameState.GAMEOVER },
            IncrementLevelStates = new[] { QEGameState.VICTORY },
        };
        Settings.SetSingleton();
        List = new LevelList();
        for (var i = 0; i < levelCount; i++)
        {
            List.Levels.Add(new TestLevel("Level" + i));
        }

        Settings.LevelListArray.Add(List);
    }

    public TestHost Host { get; }

    public SaveManager Save { get; }

    public LevelSettings Settings { get; }

    public LevelList List { get; }

    public SceneObject Managers { get; private set; } = null!;

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    public ThemeManager Themes => SingletonHelper.Get<ThemeManager>()!;

    public AnalyticManager Analytics => SingletonHelper.Get<AnalyticManager>()!;

    public GameLevel Level(int index) => List.Levels[index];

    /// <summary>Creates the managers (all of them, or those given) in one activation; <paramref name="beforeCreation"/> may add more components.</summary>
    public LevelWorld Create(Action<SceneObject>? beforeCreation = null, params Type[] components)
    {
        Managers = new SceneObject("Managers");
        Managers.SetActive(false);
        var types = components.Length > 0 ? components : new[] { typeof(AnalyticManager), typeof(ThemeManager), typeof(LevelManager), typeof(QGameManager) };
        foreach (var type in types)
        {
            Managers.AddComponent(type);
        }

        beforeCreation?.Invoke(Managers);
        Managers.SetActive(true);
        return this;
    }

    /// <summary>Creates the managers and runs the first frame (the state machine enters LOBBY).</summary>
    public LevelWorld Start(Action<SceneObject>? beforeCreation = null)
    {
        Create(beforeCreation);
        Host.Frame();
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        Clock.Set(null);
    }
}
