namespace Engine;

public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>While <see cref="Animator.IsVisible"/> is false the state machine runs but nothing is posed or written.</summary>
    CullUpdateTransforms,
}
