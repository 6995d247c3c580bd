/*
 * Assembles a playable flow for tests: game managers, title, win and game-over screens, and a
 * fade, joined by UI events. The constructor first builds the managers' world, then wires the
 * views on an inactive canvas, runs the caller's hook, creates the levels and finally activates
 * the canvas. A state change then sends its event through QUiEvents.Sender, which logs it and
 * passes it to the views that listen for that name.
 */
using System.Numerics;
using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

/// <summary>
/// The managers of <see cref="LevelWorld"/> plus a canvas with the title, win and game-over views (instant
/// animations) and the fade on top. UI events are recorded with the state in force when each is sent, then
/// delivered to the views. LOBBY sends "ShowLobby", VICTORY "Victory" and GAMEOVER "GameOver".
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public static readonly Vector2 Centre = new(270, 480);

    private readonly LevelWorld m_levels;

    /// <summary>
    /// The hook runs when the objects exist but before the levels are created and the canvas goes
    /// live, so a test can still change authored fields or settings there.
    /// </summary>
    public FlowWorld(Action<FlowWorld>? beforeCreation = null)
    {
        m_levels = new LevelWorld(levelCount: 5);
        var definitions = SingletonHelper.Get<QGameSettings>()!.StateDefinitions;
        // Definitions are indexed by the numeric value of the state.
        definitions[(int)QEGameState.LOBBY].OnEnterGameEvent = "ShowLobby";
        definitions[(int)QEGameState.VICTORY].OnEnterGameEvent = "Victory";
        definitions[(int)QEGameState.GAMEOVER].OnEnterGameEvent = "GameOver";
        // Recording comes before delivery, so if a view reacts by sending another event, the log
        // still has the two in sending order. The null check covers events sent while no game
        // manager is registered.
        QUiEvents.Sender = name =>
        {
            Events.Add(name);
            EventStates.Add($"{name}@{SingletonHelper.Get<QGameManager>()?.State}");
            UiEvents.Send(name);
        };

        Canvas = new SceneObject("Canvas");
        // Kept inactive while views, screens and fade are added and configured, because their
        // properties are set only after AddComponent returns.
        Canvas.SetActive(false);
        Canvas.AddComponent<Canvas>();
        TitleView = View("Title", startHidden: false, show: new[] { "ShowLobby" }, hide: new[] { "LaunchGame" });
        Title = TitleView.SceneObject.AddComponent<TitleScreen>();
        WinView = View("Win", startHidden: true, show: new[] { "Victory" }, hide: new[] { "LeaveGame" });
        Win = WinView.SceneObject.AddComponent<WinScreen>();
        GameOverView = View("GameOver", startHidden: true, show: new[] { "GameOver" }, hide: new[] { "LeaveGame" });
        GameOver = GameOverView.SceneObject.AddComponent<GameOverScreen>();

        var fadeObject = Child(Canvas, "Fade");
        FadeImage = fadeObject.AddComponent<Image>();
        // Starts transparent and lets touches through; otherwise the full-size image would take
        // the taps meant for the screens below it.
        FadeImage.Color = new Color(0f, 0f, 0f, 0f);
        FadeImage.RaycastTarget = false;
        Fade = fadeObject.AddComponent<FadeToColor>();
        FirstLevelHidden = Child(TitleView.SceneObject, "Shown from level 2");
        // Set looks the field up by name and throws if there is none, so renaming it in
        // TitleScreen breaks every test that uses this class.
        Title.Set("m_objectsToHideFirstLevel", new[] { FirstLevelHidden });

        beforeCreation?.Invoke(this);
        m_levels.Create();
        Canvas.SetActive(true);
        Host.Frame();
    }

    public TestHost Host => m_levels.Host;

    public LevelWorld Levels => m_levels;

    public QGameManager Game => m_levels.Game;

    public QEGameState State => Game.State;

    public List<string> Events { get; } = new();

    /// <summary>Each UI event as "name@state" with the state in force when it was sent.</summary>
    public List<string> EventStates { get; } = new();

    public SceneObject Canvas { get; }

    public UiView TitleView { get; }

    public TitleScreen Title { get; }

    public UiView WinView { get; }

    public WinScreen Win { get; }

    public UiView GameOverView { get; }

    public GameOverScreen GameOver { get; }

    public Image FadeImage { get; }

    public FadeToColor Fade { get; }

    public SceneObject FirstLevelHidden { get; }

    /// <summary>
    /// Forwards to the level manager, so a test can pick the level before the title launches it.
    /// </summary>
    public int RealLevelIndex
    {
        get => m_levels.Levels.RealLevelIndex;
        set => m_levels.Levels.RealLevelIndex = value;
    }

    /// <summary>Waits out the title's input delay (6 visible frames, then 0.25 s).</summary>
    public void PassInputDelay() => Host.FramesUntil(() => Title.AcceptsInput, 200);

    public void Tap() => Host.Tap(Centre);

    public void Dispose() => m_levels.Dispose();

    /// <summary>
    /// Instant animations make a view fully visible or hidden as soon as its event is handled, so
    /// tests can check it without running frames.
    /// </summary>
    private UiView View(string name, bool startHidden, string[] show, string[] hide)
    {
        var obj = Child(Canvas, name);
        var view = obj.AddComponent<UiView>();
        view.ViewName = name;
        view.ShowAnimation = UiViewAnimation.Instant;
        view.HideAnimation = UiViewAnimation.Instant;
        view.StartHidden = startHidden;
        view.ShowEvents.AddRange(show);
        view.HideEvents.AddRange(hide);
        return view;
    }

    /// <summary>
    /// Anchors at 0 and 1 with no size offset stretch the child over its whole parent, so a tap at
    /// Centre lands on it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }
}
