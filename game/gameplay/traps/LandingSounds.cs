using System.Numerics;
using Engine;

/// <summary>
/// The bounces of something dropping into place, read from one value per frame (an angle or a height): while
/// the value moves the dropping way the tracker is armed; when it then turns back, one sound plays, the n-th at
/// volume 1/n², until the authored number of sounds has played.
/// </summary>
internal struct LandingSounds
{
    private bool m_moving;
    private float m_last;
    private int m_played;

    public int Played => m_played;

    public void Start(float value)
    {
        m_moving = false;
        m_last = value;
        m_played = 0;
    }

    /// <param name="direction">+1 when the value grows while the object drops, -1 when it shrinks.</param>
    /// <param name="strictTurn">True: only a real turn back plays; false: standing still counts as one.</param>
    public void Step(float value, float direction, bool strictTurn, int amount, string group, Vector3 position)
    {
        if (m_played >= amount)
        {
            return;
        }

        var delta = (value - m_last) * direction;
        var turnedBack = strictTurn ? delta < 0f : delta <= 0f;
        if (m_moving && turnedBack)
        {
            m_moving = false;
            m_played++;
            if (!string.IsNullOrEmpty(group))
            {
                Audio.PlayGroup(group, position, 1f / (m_played * m_played));
            }
        }
        else if (delta > 0f && !m_moving)
        {
            m_moving = true;
        }

        m_last = value;
    }

    /// <summary>An Euler angle in degrees brought into [0, 360).</summary>
    public static float Degrees360(float degrees)
    {
        var value = degrees % 360f;
        return value < 0f ? value + 360f : value;
    }
}
