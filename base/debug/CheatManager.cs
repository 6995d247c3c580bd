using System.Numerics;
using System.Reflection;
using Engine;
using QuenLib;

/// <summary>
/// The password-locked debug menu. Closed, it counts the opening gesture: nine taps, each in a fixed quadrant of
/// the screen (a wrong tap starts over); the gesture or the D key opens it. Open, it asks for the password of the
/// base library settings, then lists every debug panel (<see cref="ICheatUI"/>) found at start, two buttons per
/// row, and draws the chosen one under a title row with "&lt;" (back to the list) and "X" (close). The menu box is
/// 320 units wide in the virtual screen of <see cref="BetterGUI"/>; taps inside its last drawn rectangle are kept
/// from the game (<see cref="IsPointerOnCheatUI"/>).
/// </summary>
public sealed class CheatManager : Behaviour, IGuiOverlayHandler
{
    internal const string INITIAL_PASSWORD_TEXT = "?";

    /// <summary>The opening gesture: per step the quadrant to tap, x +1 for the right half, y +1 for the upper half.</summary>
    internal static readonly (int X, int Y)[] s_touchCorners =
    {
        (-1, 1), (1, 1), (-1, 1), (1, 1), (1, -1), (-1, -1), (1, -1), (-1, -1), (-1, 1),
    };

    private const float TITLE_MIN_WIDTH = 100f;

    private readonly List<ICheatUI> s_cheatManagers = new();
    private bool m_cheatManagerOpen;
    private ICheatUI? m_currentCheatUI;
    private bool m_resetCurrentUI;
    private int m_openStep;
    private Rect m_lastCheatGUIRect;
    private bool m_locked = true;
    private string m_password = INITIAL_PASSWORD_TEXT;
    private ICheatUI? m_titleFor;
    private string m_title = string.Empty;
    private GuiStyle? m_boxStyleOf;
    private GuiStyle? m_boxStyle;
    private float m_titleRowBottom;

    /// <summary>The panels found at start, in discovery order.</summary>
    public IReadOnlyList<ICheatUI> Panels => s_cheatManagers;

    public bool IsOpen => m_cheatManagerOpen;

    public bool IsLocked => m_locked;

    /// <summary>The open panel, or null while the list is shown.</summary>
    public ICheatUI? CurrentPanel => m_currentCheatUI;

    /// <summary>Taps of the opening gesture matched so far.</summary>
    public int OpenStep => m_openStep;

    /// <summary>The menu box as last drawn, in screen pixels with the origin at the top left.</summary>
    public Rect LastCheatGUIRect => m_lastCheatGUIRect;

    /// <summary>Bottom of the title row as last drawn, in screen pixels from the top.</summary>
    public float TitleRowBottom => m_titleRowBottom;

    /// <summary>
    /// While a panel draws (inside its <see cref="ICheatUI.OnCheatGUI"/>), the <see cref="TitleRowBottom"/> of the
    /// menu drawing it, else 0: panels that draw areas of their own start below it, so the row's "&lt;" and "X"
    /// stay in sight.
    /// </summary>
    public static float PanelTop { get; private set; }

    public bool ShouldShow() => m_cheatManagerOpen;

    /// <summary>Whether a point in screen pixels (origin bottom left, as touches) is on the open menu's box.</summary>
    public bool IsPointerOnCheatUI(Vector2 pointer) =>
        m_cheatManagerOpen && m_lastCheatGUIRect.Contains(new Vector2(pointer.X, Screen.Height - pointer.Y));

    /// <summary>Opens the menu, as the gesture or the D key do.</summary>
    public void Open() => m_cheatManagerOpen = true;

    /// <summary>Unlocks the menu when <paramref name="password"/> is the base library settings' password; true when unlocked.</summary>
    public bool Unlock(string password)
    {
        if (IsPassword(password))
        {
            m_locked = false;
        }

        return !m_locked;
    }

    /// <summary>Shows a panel as its button does (null shows the list).</summary>
    public void ShowPanel(ICheatUI? panel) => m_currentCheatUI = panel;

    /// <summary>Closes the menu; the gesture starts over. The password stays entered.</summary>
    public void Close()
    {
        m_cheatManagerOpen = false;
        m_openStep = 0;
    }

    public void DrawOverlay()
    {
        var firstCommand = GuiSystem.Active?.DrawList.Commands.Count ?? 0;
        BetterGUI.BeginBetter();
        GuiLayout.BeginVertical(BoxStyle(Gui.Skin.box), GuiLayout.Width(BetterGUI.SCREEN_WIDTH));
        if (m_locked)
        {
            DrawLock();
        }
        else
        {
            DrawTitleRow();
            if (m_currentCheatUI != null)
            {
                PanelTop = m_titleRowBottom;
                try
                {
                    m_currentCheatUI.OnCheatGUI();
                }
                finally
                {
                    PanelTop = 0f;
                }
            }
            else
            {
                DrawPanelList();
            }
        }

        GuiLayout.EndVertical();
        if (GuiEvent.Current.Type == GuiEventType.Repaint)
        {
            var rect = GuiLayout.GetLastRect();
            var scale = BetterGUI.ScaleFactor;
            m_lastCheatGUIRect = new Rect(rect.x * scale, rect.y * scale, rect.width * scale, rect.height * scale);

            // Panels may draw areas of their own outside the menu's box: what they draw counts as menu too.
            m_lastCheatGUIRect = EncloseDrawn(m_lastCheatGUIRect, firstCommand);
        }

        BetterGUI.EndBetter();
        if (m_resetCurrentUI)
        {
            m_resetCurrentUI = false;
            m_currentCheatUI = null;
        }
    }

    private static Rect EncloseDrawn(Rect box, int firstCommand)
    {
        var commands = GuiSystem.Active?.DrawList.Commands;
        if (commands == null)
        {
            return box;
        }

        float xMin = box.XMin, yMin = box.YMin, xMax = box.XMax, yMax = box.YMax;
        for (var i = firstCommand; i < commands.Count; i++)
        {
            var r = commands[i].Rect;
            var clip = commands[i].Clip;
            var left = MathF.Max(r.XMin, clip.XMin);
            var top = MathF.Max(r.YMin, clip.YMin);
            var right = MathF.Min(r.XMax, clip.XMax);
            var bottom = MathF.Min(r.YMax, clip.YMax);
            if (right <= left || bottom <= top)
            {
                continue;
            }

            xMin = MathF.Min(xMin, left);
            yMin = MathF.Min(yMin, top);
            xMax = MathF.Max(xMax, right);
            yMax = MathF.Max(yMax, bottom);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Creates every panel class of the base library and of the loaded assemblies that build on it (the game's),
    /// the base library first, then in load order, types in declaration order. A class that cannot be created
    /// is logged and left out.
    /// </summary>
    internal static void FindPanels(List<ICheatUI> panels)
    {
        panels.Clear();
        var baseAssembly = typeof(ICheatUI).Assembly;
        AddPanels(baseAssembly, panels);
        var baseName = baseAssembly.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != baseAssembly && !assembly.IsDynamic && References(assembly, baseName))
            {
                AddPanels(assembly, panels);
            }
        }
    }

    protected override void OnStart()
    {
        SingletonHelper.InitSingleton(this, false);
        FindPanels(s_cheatManagers);
        GuiOverlayManager.Register(this, nameof(CheatManager));
    }

    protected override void OnUpdate()
    {
        if (m_openStep < s_touchCorners.Length && InputHelper.IsTouchDown(0))
        {
            var position = InputHelper.GetTouchPosition(0);
            var quadrant = (position.X >= Screen.Width / 2f ? 1 : -1, position.Y >= Screen.Height / 2f ? 1 : -1);
            m_openStep = quadrant == s_touchCorners[m_openStep] ? m_openStep + 1 : 0;
        }

        if (Input.GetKeyDown(Key.D) || m_openStep >= s_touchCorners.Length)
        {
            Open();
        }
    }

    private static bool References(Assembly assembly, string? name)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static void AddPanels(Assembly assembly, List<ICheatUI> panels)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        Array.Sort(types, static (a, b) => (a?.MetadataToken ?? 0).CompareTo(b?.MetadataToken ?? 0));
        foreach (var type in types)
        {
            if (type == null || type == typeof(ICheatUI) || !typeof(ICheatUI).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            {
                continue;
            }

            if (type.GetConstructor(Type.EmptyTypes) is not { IsPublic: true } constructor)
            {
                Log.Error($"Debug panel {type.FullName} has no public constructor without arguments: it is left out of the debug menu");
                continue;
            }

            panels.Add((ICheatUI)constructor.Invoke(null));
        }
    }

    private void DrawLock()
    {
        m_password = GuiLayout.TextField(m_password);
        Unlock(m_password);
    }

    /// <summary>Without the settings nothing unlocks.</summary>
    private static bool IsPassword(string text)
    {
        var settings = SingletonHelper.Get<QuenLibSettings>();
        return settings != null && string.Equals(text, settings.CheatManagerPassword, StringComparison.Ordinal);
    }

    private void DrawTitleRow()
    {
        GuiLayout.BeginHorizontal();
        if (m_currentCheatUI != null)
        {
            if (GuiLayout.Button("<"))
            {
                m_resetCurrentUI = true;
            }

            GuiLayout.Label(TitleOf(m_currentCheatUI), GuiLayout.MinWidth(TITLE_MIN_WIDTH));
        }
        else
        {
            GuiLayout.Label("<b>Cheat Manager:</b>", GuiLayout.MinWidth(TITLE_MIN_WIDTH));
        }

        GuiLayout.FlexibleSpace();
        if (GuiLayout.Button("X"))
        {
            Close();
        }

        GuiLayout.EndHorizontal();
        if (GuiEvent.Current.Type == GuiEventType.Repaint)
        {
            m_titleRowBottom = GuiLayout.GetLastRect().YMax * BetterGUI.ScaleFactor;
        }
    }

    private void DrawPanelList()
    {
        for (var i = 0; i < s_cheatManagers.Count; i += 2)
        {
            GuiLayout.BeginHorizontal();
            DrawPanelButton(s_cheatManagers[i]);
            if (i + 1 < s_cheatManagers.Count)
            {
                DrawPanelButton(s_cheatManagers[i + 1]);
            }

            GuiLayout.EndHorizontal();
        }
    }

    private void DrawPanelButton(ICheatUI panel)
    {
        if (GuiLayout.Button(panel.GetUIName()))
        {
            ShowPanel(panel);
        }
    }

    /// <summary>The skin's box without its outer margin, so the box fills the virtual screen's width from the corner.</summary>
    private GuiStyle BoxStyle(GuiStyle box)
    {
        if (!ReferenceEquals(box, m_boxStyleOf))
        {
            m_boxStyleOf = box;
            // Opaque: the game's screens must not show through the panels' text.
            m_boxStyle = new GuiStyle(box) { margin = new RectOffset() };
            m_boxStyle.normal.background = m_boxStyle.normal.background.WithAlpha(1f);
        }

        return m_boxStyle!;
    }

    /// <summary>The open panel's title, built once per panel change.</summary>
    private string TitleOf(ICheatUI panel)
    {
        if (!ReferenceEquals(panel, m_titleFor))
        {
            m_titleFor = panel;
            m_title = "<b>" + panel.GetUIName() + ":</b>";
        }

        return m_title;
    }
}
