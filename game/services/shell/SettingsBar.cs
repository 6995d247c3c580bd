using System.Numerics;
using Engine;
using Engine.Device;
using Korvalet;

/// <summary>
/// The home screen's gear button with its sliding settings bar (the first child of the object's first child).
/// The gear opens and closes the bar; <see cref="Show"/> and <see cref="Hide"/>, bound to scene events, grow
/// the gear in or shrink it away and then deactivate the object. A hide with the bar open closes it first.
/// Both moves take 0.5 s of game time.
/// </summary>
public sealed class SettingsBar : Singleton<SettingsBar>
{
    /// <summary>The bar's anchored y when closed; open it sits its own height lower.</summary>
    private const float CLOSED_Y = -15f;

    [Authored] public Button? settingsButton;

    private CanvasGroup? bar;
    private RectTransform? barTransform;
    private Vector3 startScale;
    private bool isDisplayed;
    private bool isScrolledOut;
    private AnimatedFloat? scroll;
    private readonly AnimatedFloat show = new(0f, CurveShape.CardSin, 2f);

    public bool IsDisplayed => isDisplayed;

    public bool IsScrolledOut => isScrolledOut;

    private void OnSetup()
    {
        settingsButton?.OnClick.AddListener(OnClick);
        var holder = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        var barObject = holder != null && holder.ChildCount > 0 ? holder.GetChild(0).SceneObject : null;
        bar = barObject?.GetComponent<CanvasGroup>();
        barTransform = barObject?.GetComponent<RectTransform>();
        if (bar == null || barTransform == null)
        {
            Log.Error($"SettingsBar on '{SceneObject.Name}' needs its bar (a UI group) as the first child of its first child");
        }

        startScale = Transform.LocalScale;
        scroll = new AnimatedFloat(CLOSED_Y, CurveShape.CardSin, 2f, OnScroll);
        show.onValueChanged += OnShow;
        isDisplayed = true;
        isScrolledOut = false;
        if (settingsButton != null)
        {
            settingsButton.Enabled = true;
        }
    }

    public void OnClick()
    {
        Log.Info("Clicked");
        Haptics.Play(HapticKind.Selection);
        if (isScrolledOut)
        {
            ScrollIn();
        }
        else
        {
            ScrollOut();
        }
    }

    public void ScrollOut()
    {
        if (isScrolledOut || scroll == null)
        {
            return;
        }

        isScrolledOut = true;
        SetBarActive(true);
        scroll.target = CLOSED_Y - (barTransform?.Size.Y ?? 0f);
    }

    public void ScrollIn()
    {
        if (!isScrolledOut || scroll == null)
        {
            return;
        }

        isScrolledOut = false;
        SetBarActive(false);
        scroll.target = CLOSED_Y;
    }

    public void Show()
    {
        if (isDisplayed)
        {
            return;
        }

        isDisplayed = true;
        show.target = 1f;
        SceneObject.SetActive(true);
        if (settingsButton != null)
        {
            settingsButton.Enabled = true;
        }
    }

    public void Hide()
    {
        if (!isDisplayed)
        {
            return;
        }

        isDisplayed = false;
        if (settingsButton != null)
        {
            settingsButton.Enabled = false;
        }

        if (isScrolledOut)
        {
            ScrollIn();
        }
        else
        {
            show.target = 0f;
        }
    }

    private void OnScroll(float v)
    {
        if (barTransform != null)
        {
            barTransform.AnchoredPosition = new Vector2(barTransform.AnchoredPosition.X, v);
        }

        // A hide waits for the bar to close before the gear shrinks away.
        if (v >= CLOSED_Y && !isDisplayed)
        {
            show.target = 0f;
        }
    }

    private void OnShow(float v)
    {
        v = MathF.Max(v, 0f);
        if (v == 0f)
        {
            SceneObject.SetActive(false);
        }
        else if (settingsButton != null)
        {
            settingsButton.Transform.LocalScale = v * startScale;
        }
    }

    private void SetBarActive(bool active)
    {
        if (bar != null)
        {
            bar.Interactable = active;
            bar.BlocksRaycasts = active;
        }
    }
}
