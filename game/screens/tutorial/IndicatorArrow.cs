/*
 * Shows, moves and retires an arrow that points at something in the level. Show and Hide share
 * m_tween, each killing the running animation before starting its own, and m_alreadyHidden makes
 * the first Hide final. OnStart records the authored scale that Show grows back to. For a
 * following arrow, OnLateUpdate picks the leading zombie each frame and calls Hide itself when the
 * end camera or an emptied team calls for it.
 */
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// A tutorial arrow in a level: an authored event shows it (when <see cref="Dosage.ShowTutorialArrow"/> is on),
/// its hider or the end-of-route camera hides it for good. A following arrow moves its parent towards the
/// point 2 units above the leading zombie's head (greatest z) and hides once the zombies it saw are all gone.
/// </summary>
public sealed class IndicatorArrow : Behaviour
{
    public const float ANIM_SECONDS = 0.3f;
    public const float FOLLOW_SPEED = 10f;
    public const float HEIGHT_ABOVE_HEAD = 2f;

    [Authored] private Text3D? m_text = null;
    [Authored] private bool m_followZombies = false;

    private Tween m_tween;
    private bool m_alreadyHidden;
    private Vector3 m_originalScale = Vector3.One;
    /// <summary>
    /// Set once a zombie has been seen, so an empty team before the first spawn does not retire the
    /// arrow.
    /// </summary>
    private bool m_alreadyUsed;
    private bool m_started;

    public bool IsHiddenForGood => m_alreadyHidden;

    public bool FollowZombies
    {
        get => m_followZombies;
        set => m_followZombies = value;
    }

    public void Show()
    {
        if (m_alreadyHidden || !Dosage.ShowTutorialArrow.GetValue())
        {
            return;
        }

        SceneObject.SetActive(true);
        m_tween.Kill();
        Transform.LocalScale = Vector3.Zero;
        m_tween = Transform.DoScale(m_originalScale, ANIM_SECONDS).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        if (m_alreadyHidden)
        {
            return;
        }

        // Latched before the active check, so hiding an arrow that was never shown still blocks a
        // later Show.
        m_alreadyHidden = true;
        m_tween.Kill();
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        // The object is deactivated only on completion; doing it at once would cut off the shrink.
        m_tween = Transform.DoScale(0f, ANIM_SECONDS).SetEase(Ease.InCubic).OnComplete(Deactivate);
    }

    protected override void OnStart()
    {
        if (m_started)
        {
            return;
        }

        m_started = true;
        m_originalScale = Transform.LocalScale;
        if (m_text != null)
        {
            var mirrored = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;
            // On mirrored levels the text gets a half turn about the vertical axis; with no
            // current level it counts as normal.
            m_text.Transform.LocalRotation = mirrored ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        }

        // An active tween means Show has already run, and deactivating here would undo it.
        if (!m_tween.IsActive)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!m_followZombies)
        {
            return;
        }

        var camera = SingletonHelper.Get<CameraController>();
        if (camera != null && camera.IsEndGameCameraActive)
        {
            // Reached on every frame of the end camera; Hide returns early after the first call,
            // so the shrink is not restarted.
            Hide();
        }

        var zombies = CrowdManager.Instance?.GetPawnsInTeam(Team.ZOMBIE);
        if (zombies != null && zombies.Count > 0)
        {
            m_alreadyUsed = true;
            Pawn? best = null;
            foreach (var zombie in zombies)
            {
                // The strict comparison keeps the first zombie met when two share the greatest z.
                if (best == null || zombie.Transform.Position.Z > best.Transform.Position.Z)
                {
                    best = zombie;
                }
            }

            var parent = Transform.Parent ?? Transform;
            var head = best!.HeadCollider != null ? best.HeadCollider.Transform.Position : best.Transform.Position;
            var target = head + new Vector3(0f, HEIGHT_ABOVE_HEAD, 0f);
            // Limits the step to 10 units per scaled second, for example 0.2 units in a 0.02 s
            // frame, so a change of leader makes the arrow glide, not jump.
            parent.Position = MathX.MoveTowards(parent.Position, target, FOLLOW_SPEED * Time.DeltaTime);
        }
        else if (m_alreadyUsed)
        {
            Hide();
        }
    }

    protected override void OnDestroyed() => m_tween.Kill();

    private void Deactivate() => SceneObject.SetActive(false);
}
