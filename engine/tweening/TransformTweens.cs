using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts on a transform. They write the transform directly (no delegates, nothing allocated
/// once the pool is warm) and die with its scene object. Punches and shakes work on the local position,
/// scale or rotation and end where they started.
/// </summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration) =>
        Tween.Transform(t, TweenProperty.Position, TweenValueKind.Vector3, -1, new Vector4(end, 0f), duration);

    public static Tween DoMoveX(this Transform t, float end, float duration) => Axis(t, TweenProperty.Position, 0, end, duration);

    public static Tween DoMoveY(this Transform t, float end, float duration) => Axis(t, TweenProperty.Position, 1, end, duration);

    public static Tween DoMoveZ(this Transform t, float end, float duration) => Axis(t, TweenProperty.Position, 2, end, duration);

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.Transform(t, TweenProperty.LocalPosition, TweenValueKind.Vector3, -1, new Vector4(end, 0f), duration);

    public static Tween DoLocalMoveX(this Transform t, float end, float duration) => Axis(t, TweenProperty.LocalPosition, 0, end, duration);

    public static Tween DoLocalMoveY(this Transform t, float end, float duration) => Axis(t, TweenProperty.LocalPosition, 1, end, duration);

    public static Tween DoLocalMoveZ(this Transform t, float end, float duration) => Axis(t, TweenProperty.LocalPosition, 2, end, duration);

    public static Tween DoScale(this Transform t, Vector3 end, float duration) =>
        Tween.Transform(t, TweenProperty.LocalScale, TweenValueKind.Vector3, -1, new Vector4(end, 0f), duration);

    /// <summary>Uniform local scale.</summary>
    public static Tween DoScale(this Transform t, float end, float duration) => DoScale(t, new Vector3(end), duration);

    public static Tween DoScaleX(this Transform t, float end, float duration) => Axis(t, TweenProperty.LocalScale, 0, end, duration);

    public static Tween DoScaleY(this Transform t, float end, float duration) => Axis(t, TweenProperty.LocalScale, 1, end, duration);

    public static Tween DoScaleZ(this Transform t, float end, float duration) => Axis(t, TweenProperty.LocalScale, 2, end, duration);

    /// <summary>World rotation to Euler angles (degrees), the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration) => DoRotateQuaternion(t, MathX.Euler(endEuler), duration);

    public static Tween DoRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tween.Transform(t, TweenProperty.Rotation, TweenValueKind.Quaternion, -1, TweenCore.FromQuaternion(end), duration);

    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration) => DoLocalRotateQuaternion(t, MathX.Euler(endEuler), duration);

    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tween.Transform(t, TweenProperty.LocalRotation, TweenValueKind.Quaternion, -1, TweenCore.FromQuaternion(end), duration);

    /// <summary>Turns to face a world point (world up), the shortest way.</summary>
    public static Tween DoLookAt(this Transform t, Vector3 worldPoint, float duration)
    {
        var direction = worldPoint - t.Position;
        var end = direction.LengthSquared() < 1e-12f ? t.Rotation : MathX.LookRotation(direction);
        return DoRotateQuaternion(t, end, duration);
    }

    /// <summary>Pushes the local position by <paramref name="punch"/> and springs back (<paramref name="vibrato"/> oscillations; <paramref name="elasticity"/> 0..1 how far it swings back past the start).</summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.LocalPosition, TweenValueKind.Vector3, punch, duration, vibrato, elasticity);

    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.LocalScale, TweenValueKind.Vector3, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees.</summary>
    public static Tween DoPunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenProperty.LocalRotation, TweenValueKind.Quaternion, punchEuler, duration, vibrato, elasticity);

    /// <summary>Jitters the local position within <paramref name="strength"/> per axis, changing <paramref name="vibrato"/> times per second.</summary>
    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Shake(t, TweenProperty.LocalPosition, TweenValueKind.Vector3, strength, duration, vibrato, fadeOut);

    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        DoShakePosition(t, duration, new Vector3(strength), vibrato, fadeOut);

    public static Tween DoShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Shake(t, TweenProperty.LocalScale, TweenValueKind.Vector3, strength, duration, vibrato, fadeOut);

    /// <summary>Jitters the local rotation within <paramref name="strengthEuler"/> degrees per axis.</summary>
    public static Tween DoShakeRotation(this Transform t, float duration, Vector3 strengthEuler, int vibrato = 10, bool fadeOut = true) =>
        Shake(t, TweenProperty.LocalRotation, TweenValueKind.Quaternion, strengthEuler, duration, vibrato, fadeOut);

    /// <summary>Kills the tweens working on this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    private static Tween Axis(Transform t, TweenProperty property, int axis, float end, float duration) =>
        Tween.Transform(t, property, TweenValueKind.Float, axis, new Vector4(end, 0f, 0f, 0f), duration);

    private static Tween Punch(Transform t, TweenProperty property, TweenValueKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Tween.Transform(t, property, kind, -1, new Vector4(punch, 0f), duration);
        Tween.SetPunch(tween.Core!, vibrato, elasticity);
        return tween;
    }

    private static Tween Shake(Transform t, TweenProperty property, TweenValueKind kind, Vector3 strength, float duration, int vibrato, bool fadeOut)
    {
        var tween = Tween.Transform(t, property, kind, -1, new Vector4(strength, 0f), duration);
        Tween.SetShake(tween.Core!, vibrato, fadeOut);
        return tween;
    }
}
