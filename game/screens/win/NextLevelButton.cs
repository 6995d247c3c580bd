using System.Globalization;
using System.Numerics;
using Engine;
using Korvalet;

/// <summary>
/// A pulsing next-level button with a coin label that grows in (0 to 1 along the CardSin shape in half a second)
/// when shown; a click disables it and calls the callback given to <see cref="Show"/> once. Kept for screens that
/// want it; the win flow does not use it.
/// </summary>
public sealed class NextLevelButton : Singleton<NextLevelButton>
{
    [Authored] private PulseButton? m_button = null;
    [Authored] private Text? m_coinText = null;

    private readonly AnimatedFloat m_grow;
    private Action? m_callback;

    public NextLevelButton()
    {
        m_grow = new AnimatedFloat(0f, CurveShape.CardSin, 2f, OnGrow);
    }

    public float Grow => m_grow;

    public void Show(int coins, Action? callback)
    {
        m_callback = callback;
        if (m_coinText != null)
        {
            m_coinText.Value = coins.ToString(CultureInfo.InvariantCulture);
        }

        SceneObject.SetActive(true);
        if (m_button != null)
        {
            m_button.Interactable = true;
        }

        m_grow.Play(0f, 1f);
    }

    public void Hide()
    {
        if (m_button != null)
        {
            m_button.Interactable = false;
        }

        SceneObject.SetActive(false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ((Button?)m_button)?.OnClick.AddListener(OnClicked);
    }

    private void OnClicked()
    {
        if (m_button != null)
        {
            m_button.Interactable = false;
        }

        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    private void OnGrow(float value) => Transform.LocalScale = new Vector3(value);
}
