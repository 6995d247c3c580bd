/*
 * Checks that a clicked button locks itself for half a second of real time and then accepts clicks
 * again. The constructor sets up the TimerManager singleton, then a button on a canvas with a
 * click counter and the ButtonAntiMasher, and runs a frame before any tap.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Input;

[Collection("Engine")]
public sealed class ButtonAntiMasherTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly Button m_button;
    private int m_clicks;

    public ButtonAntiMasherTests()
    {
        SingletonHelper.InitSingleton(new SceneObject("Timers").AddComponent<TimerManager>(), true);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Buy");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        obj.AddComponent<Image>();
        m_button = obj.AddComponent<Button>();
        m_button.OnClick.AddListener(() => m_clicks++);
        obj.AddComponent<ButtonAntiMasher>();
        m_host.Frame();
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ASecondClickWithinHalfASecondOfRealTimeDoesNothing(float timeScale)
    {
        // At scale 0 game time stands still, so a lock measured in scaled time would never end in
        // that case.
        m_host.World.Time.TimeScale = timeScale;

        m_host.Tap(m_button);
        m_host.Tap(m_button);
        Assert.Equal(1, m_clicks);
        Assert.False(m_button.Interactable);

        m_host.Seconds(0.3f);
        m_host.Tap(m_button);
        Assert.Equal(1, m_clicks);

        // 0.3 + 0.2 reaches the half second. The blocked tap at 0.3 must not have restarted the
        // wait.
        m_host.Seconds(0.2f);
        Assert.True(m_button.Interactable);
        m_host.Tap(m_button);
        Assert.Equal(2, m_clicks);
        Assert.False(m_button.Interactable);
    }
}
