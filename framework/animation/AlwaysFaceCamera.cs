using System.Numerics;
using Engine;

namespace Korvalet;

/// <summary>
/// A billboard: before each camera that draws its layer culls and draws, the object is turned to look along that
/// camera's forward direction (world up); after the camera has drawn, the rotation saved before that draw is put
/// back, so between draws the object keeps the rotation the game gave it.
/// </summary>
public sealed class AlwaysFaceCamera : Behaviour
{
    private readonly Action<Camera> willRender;
    private readonly Action<Camera> didRender;

    /// <summary>The world rotation saved just before the latest draw.</summary>
    private Quaternion preRenderRotation = Quaternion.Identity;

    /// <summary>The object faces a camera and <see cref="preRenderRotation"/> is still to be put back.</summary>
    private bool facing;

    public AlwaysFaceCamera()
    {
        willRender = OnWillRender;
        didRender = OnDidRender;
    }

    protected override void OnEnable()
    {
        Camera.PreCull += willRender;
        Camera.PostRender += didRender;
    }

    protected override void OnDisable()
    {
        Camera.PreCull -= willRender;
        Camera.PostRender -= didRender;
        Restore();
    }

    /// <summary>Just before <paramref name="camera"/> draws: face along its forward direction.</summary>
    internal void OnWillRender(Camera camera)
    {
        if (!camera.DrawsLayer(SceneObject.Layer) || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // When an earlier camera's pass ended without a draw the object still faces that camera: keep the rotation saved then.
        if (!facing)
        {
            preRenderRotation = Transform.Rotation;
            facing = true;
        }

        Transform.Rotation = MathX.LookRotation(camera.Transform.Forward, Vector3.UnitY);
    }

    /// <summary>After a camera has drawn the scene: put the saved rotation back.</summary>
    internal void OnDidRender(Camera camera) => Restore();

    private void Restore()
    {
        if (!facing)
        {
            return;
        }

        facing = false;
        Transform.Rotation = preRenderRotation;
    }
}
