using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// The game scene played through one round by scripted taps (not part of the game), so screenshots taken at
/// different frame counts show each step: the lobby, a tap to play (INGAME), a win from the debug menu's level
/// outcome (VICTORY), then COLLECT and, once the skin progress has filled, CONTINUE, which fades back to the
/// lobby of the second level. The taps use finger 1, so the
/// mouse stays free.
/// </summary>
internal static class FlowFixture
{
    /// <summary>Frame at which each tap goes down, with the UI element tapped (null: the middle of the lower screen).</summary>
    private static readonly (int Frame, string? Element)[] s_taps =
    {
        (60, null),
        (140, "UI/Win/Victory/Offers/Collect"),
        (420, "UI/Win/Skin Popup/Continue Panel/Continue"),
    };

    /// <summary>Frame at which the level is won as the debug menu does it.</summary>
    private const int WIN_FRAME = 100;

    public static void Build(World world)
    {
        _ = world;
        new SceneObject("FlowFixture").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private int m_frame;
        private int m_released = -1;

        protected override void OnUpdate()
        {
            m_frame++;
            if (m_frame == WIN_FRAME)
            {
                Log.Info($"Flow fixture: win at frame {m_frame}");
                LevelOutcomeCheat.WinLevel();
            }

            var input = World.Require().Input;
            if (m_frame == m_released)
            {
                input.SetPointer(1, input.Touches.Count > 0 ? input.Touches[0].Position : Vector2.Zero, false);
            }

            foreach (var (frame, element) in s_taps)
            {
                if (frame != m_frame)
                {
                    continue;
                }

                var position = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.3f);
                var rect = element == null ? null : World.Require().Find(element)?.GetComponent<RectTransform>();
                if (element != null && rect == null)
                {
                    Log.Warning($"Flow fixture: no UI element '{element}' to tap");
                    continue;
                }

                if (rect != null)
                {
                    position = rect.GetWorldRect().Center;
                }

                Log.Info($"Flow fixture: tap at frame {m_frame} on {element ?? "the screen"}");
                input.SetPointer(1, position, true);
                m_released = m_frame + 2;
            }
        }
    }
}
