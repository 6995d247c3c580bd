namespace Engine;

/// <summary>A clickable control: a click (down and up on it, while interactable) invokes <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Authored] private AuthoredEvent m_onClick = new();

    /// <summary>Raised on every click.</summary>
    public AuthoredEvent OnClick
    {
        get => m_onClick;
        set => m_onClick = value ?? new AuthoredEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        Press();
    }

    /// <summary>Clicks the button from code (nothing while not active or not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        m_onClick.Invoke();
    }
}
