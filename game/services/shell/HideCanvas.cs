using Engine;

/// <summary>Enables its canvases while its view shows: off when created and once the view has finished hiding, on when it starts showing.</summary>
public sealed class HideCanvas : Behaviour
{
    [Authored] public List<Canvas> m_canvases = new();

    protected override void OnCreated()
    {
        SetCanvases(false);
        if (GetComponent<UiView>() is { } view)
        {
            view.OnHideFinished.AddListener(OnHidden);
            view.OnShowStart.AddListener(OnShowing);
        }
    }

    private void OnHidden(UiView view) => SetCanvases(false);

    private void OnShowing(UiView view) => SetCanvases(true);

    private void SetCanvases(bool enabled)
    {
        foreach (var canvas in m_canvases)
        {
            if (canvas != null)
            {
                canvas.Enabled = enabled;
            }
        }
    }
}
