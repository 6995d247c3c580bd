using Engine;
using QuenLib;

/// <summary>
/// The capture settings of a gameplay scene (for recording footage), edited from the debug menu: the rail
/// camera reads <see cref="Zoom"/> late in every frame and the pawns read the effect switch before playing
/// their help, sleep and wake-up effects. Registered as the single instance when created.
/// </summary>
public sealed class UAWndow : Behaviour
{
    /// <summary>The camera that renders the UI; none where the canvases draw in screen space.</summary>
    public Camera? UICamera;

    /// <summary>A second UI canvas object, switched together with the UI camera.</summary>
    public SceneObject? CanvasPlusOne;

    /// <summary>The canvas of the reticle and hit marker.</summary>
    public Canvas? CrossHairCanvas;

    /// <summary>Pawns play no help, sleep or wake-up effects.</summary>
    public bool DisablePawnFX;

    /// <summary>The rail camera's forward offset along its zoom holder, in world units ([-30, 30] from the debug menu).</summary>
    public float Zoom;

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, false);
}
