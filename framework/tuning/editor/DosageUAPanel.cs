using System.Numerics;
using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// The tuning editor: a persistent singleton created at boot that draws, when asked (from the debug menu's
/// "Dosage" page), every tunable with its entries on a virtual canvas 750 units high, filtered by a search
/// text ("=" first for an exact name; kept in the preference "dosage_search"). Edits go through the snapshots
/// of <see cref="DosageUASetup.setup"/>. The editor file is written by the "✖" at the top left, when the panel
/// closes (the first frame it is no longer drawn, however the menu closed it) and, once the panel has been
/// drawn in the run, when the application pauses and when it quits. Outside development builds the component
/// switches itself off at setup and draws nothing.
/// </summary>
public sealed class DosageUAPanel : Prime<DosageUAPanel>
{
    public const float UI_SCALE = 750f;

    public const string SEARCH_KEY = "dosage_search";

    private static readonly Color s_dirtyTint = new(1f, 0.92f, 0.016f, 1f);

    private GuiStyle? titleStyle;
    private GuiStyle? messageBoxStyle;
    private GuiStyle? backgroundStyle;
    private bool hasBeenShown;
    private string? inputSearchString;
    private Vector2 scrollPosition;

    /// <summary>The frame in which the panel was last drawn while open; -1 while closed.</summary>
    private int drawnFrame = -1;

    /// <summary>Whether the panel has been drawn in this run (from then on pauses and quitting write the editor file).</summary>
    public bool HasBeenShown => hasBeenShown;

    /// <summary>The search text as typed; null before the first draw.</summary>
    public string? SearchText => inputSearchString;

    /// <summary>Draws the panel for the current GUI pass; restores the GUI matrix it replaces.</summary>
    public void Draw() => Draw(0f);

    /// <summary>
    /// Draws the panel from <paramref name="topPixels"/> down (screen pixels; the debug menu passes the bottom of
    /// its title row so the panel's own title does not cover it).
    /// </summary>
    public void Draw(float topPixels)
    {
        if (!Enabled)
        {
            return;
        }

        if (titleStyle == null)
        {
            MakeResources();
        }

        drawnFrame = Time.FrameCount;

        var matrix = Gui.Matrix;
        var screenHeight = Math.Max(1, Screen.Height);
        var width = UI_SCALE * Screen.Width / screenHeight;
        var scale = screenHeight / UI_SCALE;
        Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);
        try
        {
            DrawCanvas(width, Math.Clamp(topPixels / scale, 0f, UI_SCALE / 2f));
        }
        finally
        {
            Gui.Matrix = matrix;
        }
    }

    /// <summary>A panel drawn until the last frame and not since has been closed: its edits are written.</summary>
    protected override void OnUpdate()
    {
        if (drawnFrame >= 0 && drawnFrame < Time.FrameCount - 1)
        {
            drawnFrame = -1;
            DosageUASetup.Cache();
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause && hasBeenShown)
        {
            DosageUASetup.Cache();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (hasBeenShown)
        {
            DosageUASetup.Cache();
        }
    }

    private void OnSetup()
    {
        if (!App.IsDevelopmentBuild)
        {
            Enabled = false;
        }
    }

    private void DrawCanvas(float width, float top)
    {
        Gui.Box(new Rect(4f, 4f + top, width - 8f, 742f - top), string.Empty, backgroundStyle);
        GuiLayout.BeginArea(new Rect(4f, 8f + top, width - 8f, 742f - top));
        inputSearchString ??= Preferences.GetString(SEARCH_KEY, string.Empty);

        // The list of this pass follows the text the pass began with, so that it matches the pass's layout.
        var search = inputSearchString;
        GuiLayout.Box("Dosage", titleStyle, GuiLayout.Height(32f));
        if (Gui.Button(new Rect(8f, 4f, 24f, 24f), "✖"))
        {
            DosageUASetup.Cache();
        }

        var setup = DosageUASetup.setup;
        GuiLayout.Space(10f);
        GuiLayout.BeginHorizontal();
        var enabled = Gui.Enabled;
        Gui.Enabled = enabled && AnyDirty(setup);
        if (GuiLayout.Button("Clear Changes", GuiLayout.Width(100f)))
        {
            Gui.FocusControl(null);
            foreach (var snapshot in setup)
            {
                if (snapshot.IsDirty())
                {
                    snapshot.Revert();
                }
            }
        }

        Gui.Enabled = enabled;
        Gui.SetNextControlName("searchbar");
        var text = GuiLayout.TextField(inputSearchString);
        if (GuiLayout.Button("✖", GuiLayout.Width(20f)))
        {
            Gui.FocusControl(null);
            text = string.Empty;
        }

        GuiLayout.EndHorizontal();
        if (text != inputSearchString)
        {
            inputSearchString = text;
            Preferences.SetString(SEARCH_KEY, text);
        }

        GuiLayout.Space(10f);
        scrollPosition = GuiLayout.BeginScrollView(scrollPosition);
        if (setup.Count == 0)
        {
            GuiLayout.Box("No Dosed Values", messageBoxStyle, GuiLayout.Height(60f));
        }
        else if (DrawList(setup, search) == 0)
        {
            GuiLayout.Box("No Results", messageBoxStyle, GuiLayout.Height(60f));
        }

        GuiLayout.EndScrollView();
        GuiLayout.EndArea();
    }

    /// <summary>Draws the tunables the search shows; returns how many.</summary>
    private static int DrawList(DosedValuesSetup setup, string search)
    {
        var exact = search.StartsWith('=');
        var filter = exact ? search[1..] : search;
        var everything = string.IsNullOrWhiteSpace(filter);
        var shown = 0;
        var names = setup.Names;
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (DosedValueCollection.GetValue(name).enclosedType == typeof(ObjectReference))
            {
                continue;
            }

            if (!everything && !(exact
                ? string.Equals(name, filter, StringComparison.InvariantCultureIgnoreCase)
                : name.Contains(filter, StringComparison.InvariantCultureIgnoreCase)))
            {
                continue;
            }

            shown++;
            var snapshot = setup.GetSnapshot(name);
            var color = Gui.Color;
            if (snapshot.IsDirty())
            {
                Gui.Color = s_dirtyTint;
            }

            GuiLayout.BeginVertical(Gui.Skin.box);
            DosedValueDrawerUA.DrawValue(snapshot);
            GuiLayout.EndVertical();
            Gui.Color = color;
        }

        return shown;
    }

    private static bool AnyDirty(DosedValuesSetup setup)
    {
        foreach (var snapshot in setup)
        {
            if (snapshot.IsDirty())
            {
                return true;
            }
        }

        return false;
    }

    private void MakeResources()
    {
        var box = Gui.Skin.box;
        titleStyle = new GuiStyle(box) { name = "titleStyle", fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter, fontSize = 15 };
        messageBoxStyle = new GuiStyle(box) { name = "messageBoxStyle", alignment = TextAnchor.MiddleCenter, fontSize = 10 };
        // Opaque, so the game's screens do not show through the list.
        backgroundStyle = new GuiStyle(box) { name = "backgroundStyle" };
        backgroundStyle.normal.background = backgroundStyle.normal.background.WithAlpha(1f);
        hasBeenShown = true;
    }
}
