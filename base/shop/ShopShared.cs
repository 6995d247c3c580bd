using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>What the shop's pieces share: the player's inventory, sounds by group name, and the punches a button answers a tap with.</summary>
internal static class ShopShared
{
    /// <summary>The player's inventory, or none without gameplay core or save manager.</summary>
    public static GInventory? PlayerInventory()
    {
        var core = SingletonHelper.Get<QGameplayCore>();
        return core != null ? core.TryGetInventory() : null;
    }

    /// <summary>Plays a sound group; an empty name plays nothing.</summary>
    public static void PlaySound(string sound)
    {
        if (!string.IsNullOrEmpty(sound))
        {
            Audio.PlayGroup(sound);
        }
    }

    /// <summary>Kills <paramref name="running"/>, sets the scale to 1 and punches it by 0.1 over <paramref name="duration"/> seconds.</summary>
    public static Tween Accept(Transform transform, Tween running, float duration)
    {
        running.Kill();
        transform.LocalScale = Vector3.One;
        return transform.DoPunchScale(new Vector3(0.1f, 0.1f, 0f), duration, 1, 1f);
    }

    /// <summary>
    /// Kills <paramref name="running"/> and shakes the anchored position sideways by 10 over 0.5 s, from the
    /// position remembered at the first refusal (so repeated refusals never drift).
    /// </summary>
    public static Tween Refuse(RectTransform? rect, Tween running, ref Vector2 startPosition, ref bool remembered)
    {
        running.Kill();
        if (rect == null)
        {
            return default;
        }

        if (!remembered)
        {
            startPosition = rect.AnchoredPosition;
            remembered = true;
        }

        rect.AnchoredPosition = startPosition;
        return Tween.Punch(
            rect,
            static o => new Vector3(((RectTransform)o).AnchoredPosition, 0f),
            static (o, v) => ((RectTransform)o).AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(10f, 0f, 0f),
            0.5f,
            10,
            0.5f);
    }
}
