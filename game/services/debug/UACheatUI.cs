using System.Numerics;
using Engine;
using Korvalet.Internal.Dosage;
using QuenLib;

/// <summary>
/// Debug panel "Appearance", for recording footage: switches the UI, the reticle and the pawns' effects, sets the
/// rail camera's zoom, the background and the global "BottomColor", and edits the current pawn skin's colours
/// (shared materials, for the rest of the run). The skin's colours are remembered once, at the first draw with a
/// skin, for the revert buttons.
/// </summary>
public sealed class UACheatUI : ICheatUI
{
    public const float ZOOM_RANGE = 30f;

    /// <summary>Smallest height of the scroll view, in the menu's virtual units.</summary>
    private const float MIN_VIEW_HEIGHT = 120f;

    private readonly List<Canvas> m_hiddenCanvases = new();
    private Vector2 m_scrollPos;
    private Color m_zombieColor;
    private Color m_survivorColor;
    private Color m_neutralColor;
    private Color m_deadColor;
    private bool m_isInitialized;
    private bool m_uiHidden;

    public string GetUIName() => "Appearance";

    public void OnCheatGUI()
    {
        var capture = SingletonHelper.Get<UAWndow>();
        if (!EngineObject.IsAlive(capture))
        {
            GuiLayout.Label("No capture settings in the scene");
            return;
        }

        var skin = SingletonHelper.Get<CrowdManager>()?.GetCurrentSkin();
        Remember(skin);
        m_scrollPos = GuiLayout.BeginScrollView(m_scrollPos, GuiLayout.Height(ViewHeight()));
        if (GuiLayout.Button(IsUIShown(capture!) ? "Disable UI" : "Enable UI"))
        {
            FlipUI(capture!);
        }

        if (capture!.CrossHairCanvas != null && GuiLayout.Button(capture.CrossHairCanvas.Enabled ? "Disable CrossHair" : "Enable CrossHair"))
        {
            FlipCrossHair(capture);
        }

        if (GuiLayout.Button(capture.DisablePawnFX ? "Enable NPC FX" : "Disable NPC FX"))
        {
            capture.DisablePawnFX = !capture.DisablePawnFX;
        }

        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Zoom: ");
        capture.Zoom = GuiLayout.HorizontalSlider(capture.Zoom, -ZOOM_RANGE, ZOOM_RANGE);
        GuiLayout.EndHorizontal();
        DrawBackground();
        if (skin != null)
        {
            DrawSkinColors(skin);
        }

        GuiLayout.EndScrollView();
    }

    /// <summary>
    /// Whether the UI shows. The UI camera decides when the scene has one; where canvases draw in screen space
    /// without a camera, the panel hides them itself.
    /// </summary>
    internal bool IsUIShown(UAWndow capture) => capture.UICamera != null ? capture.UICamera.Enabled : !m_uiHidden;

    /// <summary>"Disable UI" / "Enable UI"; the second canvas is active exactly while the UI shows.</summary>
    internal void FlipUI(UAWndow capture)
    {
        if (capture.UICamera != null)
        {
            capture.UICamera.Enabled = !capture.UICamera.Enabled;
        }
        else if (m_uiHidden)
        {
            ShowCanvases();
        }
        else
        {
            HideCanvases(capture);
        }

        capture.CanvasPlusOne?.SetActive(IsUIShown(capture));
    }

    /// <summary>"Disable CrossHair" / "Enable CrossHair": without a visible reticle the aim point is the finger's position.</summary>
    internal static void FlipCrossHair(UAWndow capture)
    {
        var canvas = capture.CrossHairCanvas;
        if (canvas == null)
        {
            return;
        }

        canvas.Enabled = !canvas.Enabled;
        var input = SingletonHelper.Get<InputController>();
        if (input != null)
        {
            input.UseMouseAim = !canvas.Enabled;
        }
    }

    /// <summary>The scroll view fills the virtual screen below the menu's title row.</summary>
    private static float ViewHeight()
    {
        var scale = BetterGUI.ScaleFactor;
        return MathF.Max(MIN_VIEW_HEIGHT, ((Screen.Height - CheatManager.PanelTop) / scale) - 24f);
    }

    private static Color ColorEditor(Color color)
    {
        GuiLayout.BeginHorizontal();
        var edited = DosageUAField.DrawValueField(color);
        GuiLayout.EndHorizontal();
        return edited is Color c ? c : color;
    }

    private static Material? PawnMaterial(RSkinItem skin, Team team) =>
        (int)team < skin.PawnMaterials.Length ? skin.PawnMaterials[(int)team] : null;

    /// <summary>The sky or a solid colour behind the scene; the global "BottomColor" follows the colour in use.</summary>
    private static void DrawBackground()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        Color? bottom;
        if (camera.ClearFlags == CameraClearFlags.Sky)
        {
            if (GuiLayout.Button("Set solid background"))
            {
                camera.ClearFlags = CameraClearFlags.SolidColor;
            }

            bottom = (SingletonHelper.Get<ThemeManager>()?.CurrentTheme as ToskTheme)?.BottomColor;
        }
        else
        {
            if (GuiLayout.Button("Revert background"))
            {
                camera.ClearFlags = CameraClearFlags.Sky;
            }

            camera.BackgroundColor = ColorEditor(camera.BackgroundColor);
            bottom = camera.BackgroundColor;
        }

        // Without a theme the sky keeps the colour it has.
        if (bottom is { } color)
        {
            ShaderGlobals.SetGlobalColor(ShaderProperties.GlobalBottomColor, color);
        }
    }

    private void Remember(RSkinItem? skin)
    {
        if (m_isInitialized || skin == null)
        {
            return;
        }

        m_isInitialized = true;
        m_survivorColor = PawnMaterial(skin, Team.SURVIVOR)?.Color ?? Color.White;
        m_zombieColor = PawnMaterial(skin, Team.ZOMBIE)?.Color ?? Color.White;
        m_neutralColor = PawnMaterial(skin, Team.STUCK_SURVIVOR)?.Color ?? Color.White;
        m_deadColor = skin.DeadPawnMaterial?.Color ?? Color.White;
    }

    private void DrawSkinColors(RSkinItem skin)
    {
        var dissolve = skin.DissolveMaterial;
        if (PawnMaterial(skin, Team.ZOMBIE) is { } zombie)
        {
            if (GuiLayout.Button("Revert zombie color"))
            {
                zombie.Color = m_zombieColor;
            }

            zombie.Color = ColorEditor(zombie.Color);
            if (dissolve != null)
            {
                dissolve.Color = zombie.Color;
            }
        }

        DrawTeamColor(PawnMaterial(skin, Team.SURVIVOR), "Revert survivor color", m_survivorColor);
        DrawTeamColor(PawnMaterial(skin, Team.STUCK_SURVIVOR), "Revert frightened color", m_neutralColor);
        if (skin.DeadPawnMaterial is { } dead)
        {
            if (GuiLayout.Button("Revert deads color"))
            {
                dead.Color = m_deadColor;
            }

            dead.Color = ColorEditor(dead.Color);
            dissolve?.SetColor(ShaderProperties.BurntColorName, dead.Color);
        }
    }

    private static void DrawTeamColor(Material? material, string revertLabel, Color remembered)
    {
        if (material == null)
        {
            return;
        }

        if (GuiLayout.Button(revertLabel))
        {
            material.Color = remembered;
        }

        material.Color = ColorEditor(material.Color);
    }

    private void HideCanvases(UAWndow capture)
    {
        var plusOne = capture.CanvasPlusOne?.Transform;
        foreach (var canvas in World.Require().FindObjectsOfType<Canvas>(includeInactive: true))
        {
            if (!canvas.Enabled || canvas == capture.CrossHairCanvas || (plusOne != null && canvas.Transform.IsChildOf(plusOne)))
            {
                continue;
            }

            canvas.Enabled = false;
            m_hiddenCanvases.Add(canvas);
        }

        m_uiHidden = true;
    }

    private void ShowCanvases()
    {
        foreach (var canvas in m_hiddenCanvases)
        {
            if (!canvas.IsDestroyed)
            {
                canvas.Enabled = true;
            }
        }

        m_hiddenCanvases.Clear();
        m_uiHidden = false;
    }
}
