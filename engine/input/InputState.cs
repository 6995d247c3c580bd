using System.Numerics;

namespace Engine;

/// <summary>
/// Input of one world. Hosts (and scripted tests) write raw pointer and key states between frames;
/// <see cref="BeginFrame"/> turns them into this frame's touches with phases and key edges.
/// The mouse's left button is pointer 0.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Backquote + 1;
    private readonly World m_world;
    private readonly List<RawPointer> m_raw = new();
    private readonly List<Touch> m_touches = new();
    private readonly bool[] m_keyRaw = new bool[KeyCount];
    private readonly bool[] m_keyNow = new bool[KeyCount];
    private readonly bool[] m_keyPrev = new bool[KeyCount];
    private readonly bool[] m_mouseRaw = new bool[3];
    private readonly bool[] m_mouseNow = new bool[3];
    private readonly bool[] m_mousePrev = new bool[3];
    private readonly List<char> m_textRaw = new();
    private readonly List<char> m_text = new();
    private readonly List<Key> m_pressesRaw = new();
    private readonly List<Key> m_presses = new();
    private float m_scrollRaw;

    internal InputState(World world)
    {
        m_world = world;
    }

    public IReadOnlyList<Touch> Touches => m_touches;

    public Vector2 MousePosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TextInput => m_text;

    /// <summary>
    /// Keys pressed this frame, in order, with the system's key repeats: the presses a host queued
    /// (<see cref="AddKeyPress"/>; also presses released again before the frame), then every key that went down
    /// without a queued press (scripted keys). For text editing; game code reads <see cref="GetKeyDown"/>.
    /// </summary>
    public IReadOnlyList<Key> KeyPresses => m_presses;

    /// <summary>Set by the UI event system: whether the pointer with this finger id is over a UI element.</summary>
    public Func<int, bool>? PointerOverUiQuery { get; set; }

    /// <summary>Raw state of a pointer; a pointer released here reports Ended next frame, then disappears.</summary>
    public void SetPointer(int fingerId, Vector2 position, bool down)
    {
        var index = IndexOf(fingerId);
        if (index < 0)
        {
            index = 0;
            while (index < m_raw.Count && m_raw[index].FingerId < fingerId)
            {
                index++;
            }

            m_raw.Insert(index, new RawPointer { FingerId = fingerId });
        }

        var raw = m_raw[index];
        raw.Position = position;
        raw.Down = down;
        m_raw[index] = raw;
        if (fingerId == 0)
        {
            MousePosition = position;
            m_mouseRaw[0] = down;
        }
    }

    /// <summary>
    /// The system takes a pointer away (a call, a gesture of the system): a pointer that is down reports
    /// Canceled next frame instead of Ended, then disappears; one that is not down is left alone.
    /// </summary>
    public void CancelPointer(int fingerId)
    {
        var index = IndexOf(fingerId);
        if (index < 0 || !(m_raw[index].Down || m_raw[index].WasDown))
        {
            return;
        }

        var raw = m_raw[index];
        raw.Down = false;
        raw.Canceled = true;
        m_raw[index] = raw;
        if (fingerId == 0)
        {
            m_mouseRaw[0] = false;
        }
    }

    /// <summary>Moves the mouse without pressing (hover).</summary>
    public void SetMousePosition(Vector2 position)
    {
        MousePosition = position;
        var index = IndexOf(0);
        if (index >= 0)
        {
            var raw = m_raw[index];
            raw.Position = position;
            m_raw[index] = raw;
        }
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button == 0)
        {
            SetPointer(0, MousePosition, down);
        }
        else if (button is > 0 and < 3)
        {
            m_mouseRaw[button] = down;
        }
    }

    public void SetKey(Key key, bool down) => m_keyRaw[(int)key] = down;

    public void AddText(char c) => m_textRaw.Add(c);

    /// <summary>Queues a key press or a key repeat for <see cref="KeyPresses"/>.</summary>
    public void AddKeyPress(Key key)
    {
        if (key > Key.None && (int)key < KeyCount)
        {
            m_pressesRaw.Add(key);
        }
    }

    public void AddScroll(float delta) => m_scrollRaw += delta;

    /// <summary>Releases everything (focus loss).</summary>
    public void ReleaseAll()
    {
        Array.Clear(m_keyRaw);
        Array.Clear(m_mouseRaw);
        for (var i = 0; i < m_raw.Count; i++)
        {
            var raw = m_raw[i];
            raw.Down = false;
            m_raw[i] = raw;
        }
    }

    public bool GetKey(Key key) => m_keyNow[(int)key];

    public bool GetKeyDown(Key key) => m_keyNow[(int)key] && !m_keyPrev[(int)key];

    public bool GetKeyUp(Key key) => !m_keyNow[(int)key] && m_keyPrev[(int)key];

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && m_mouseNow[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && m_mouseNow[button] && !m_mousePrev[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !m_mouseNow[button] && m_mousePrev[button];

    public bool IsPointerOverUi(int fingerId) => PointerOverUiQuery?.Invoke(fingerId) ?? false;

    internal void BeginFrame()
    {
        Array.Copy(m_keyNow, m_keyPrev, KeyCount);
        Array.Copy(m_keyRaw, m_keyNow, KeyCount);
        Array.Copy(m_mouseNow, m_mousePrev, 3);
        Array.Copy(m_mouseRaw, m_mouseNow, 3);
        m_text.Clear();
        m_text.AddRange(m_textRaw);
        m_textRaw.Clear();
        m_presses.Clear();
        m_presses.AddRange(m_pressesRaw);
        m_pressesRaw.Clear();
        for (var i = 1; i < KeyCount; i++)
        {
            if (m_keyNow[i] && !m_keyPrev[i] && !m_presses.Contains((Key)i))
            {
                m_presses.Add((Key)i);
            }
        }

        ScrollDelta = m_scrollRaw;
        m_scrollRaw = 0f;

        m_touches.Clear();
        for (var i = 0; i < m_raw.Count; i++)
        {
            var raw = m_raw[i];
            TouchPhase phase;
            if (raw.Canceled)
            {
                // Canceled before it was ever reported down: it never existed for the game.
                raw.Canceled = false;
                if (!raw.WasDown)
                {
                    m_raw[i] = raw;
                    continue;
                }

                phase = TouchPhase.Canceled;
            }
            else if (raw.Down && !raw.WasDown)
            {
                phase = TouchPhase.Began;
                raw.Start = raw.Position;
                raw.Last = raw.Position;
            }
            else if (raw.Down)
            {
                phase = raw.Position == raw.Last ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else if (raw.WasDown)
            {
                phase = TouchPhase.Ended;
            }
            else
            {
                continue;
            }

            m_touches.Add(new Touch(raw.FingerId, raw.Position, raw.Position - raw.Last, phase, raw.Start));
            raw.Last = raw.Position;

            // A pointer put down again after its cancel begins anew next frame.
            raw.WasDown = phase != TouchPhase.Canceled && raw.Down;
            m_raw[i] = raw;
        }

        // Released pointers other than the mouse disappear once their Ended frame has passed.
        for (var i = m_raw.Count - 1; i >= 0; i--)
        {
            if (m_raw[i].FingerId != 0 && !m_raw[i].Down && !m_raw[i].WasDown && !HasTouch(m_raw[i].FingerId))
            {
                m_raw.RemoveAt(i);
            }
        }
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < m_raw.Count; i++)
        {
            if (m_raw[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private bool HasTouch(int fingerId)
    {
        for (var i = 0; i < m_touches.Count; i++)
        {
            if (m_touches[i].FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private struct RawPointer
    {
        public Vector2 Position;
        public Vector2 Last;
        public Vector2 Start;
        public bool Down;
        public bool WasDown;
        public bool Canceled;
        public int FingerId;
    }
}
