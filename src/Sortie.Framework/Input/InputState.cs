/*
 * Turns polled raw input into a snapshot that stays the same until the next BeginFrame. BeginFrame
 * polls the source, moves the current keys and buttons into the previous arrays, copies the new
 * ones in and then builds the touch list, from real touches or from the mouse. The down and up
 * queries compare the two sets of arrays, so BeginFrame must run once per frame: a second call
 * would wipe out the edges.
 */
using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// The run's input for the current frame. Screen positions are pixels with the origin at the bottom
/// left. Without real touches, the left mouse button acts as touch 0 and the right one as touch 1,
/// with the usual phases (began, moved, stationary, ended).
/// </summary>
public sealed class InputState
{
    private readonly IInputSource? _source;
    private readonly RawInput _raw = new();
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    /// <summary>
    /// Last frame's keys; a key is down for the first time when it is set in _keys but not here.
    /// </summary>
    private readonly bool[] _keysPrev = new bool[(int)KeyCode.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsPrev = new bool[3];
    private readonly Touch[] _touches = new Touch[10];
    /// <summary>
    /// Last position of each finger still down. A finger with no entry has just begun, and one with
    /// an entry but no raw touch has ended.
    /// </summary>
    private readonly Dictionary<int, Vector2> _lastTouchPos = new();
    private readonly List<int> _endedIds = new();
    private Vector2 _lastMouse;
    private int _touchCount;
    private string _inputString = "";

    internal InputState(IInputSource? source) => _source = source;

    public int touchCount => _touchCount;
    public Vector3 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString => _inputString;
    public bool multiTouchEnabled { get; set; } = true;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    public bool GetKey(KeyCode key) => _keys[(int)key];
    public bool GetKeyDown(KeyCode key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(KeyCode key) => !_keys[(int)key] && _keysPrev[(int)key];
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttons[button] && !_buttonsPrev[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_buttons[button] && _buttonsPrev[button];

    public bool anyKeyDown
    {
        get
        {
            // Starts at 1, so the key code with value 0 is not counted.
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_keysPrev[i]) return true;
            for (int i = 0; i < 3; i++) if (_buttons[i] && !_buttonsPrev[i]) return true;
            return false;
        }
    }

    internal void BeginFrame(ScreenState screen)
    {
        _raw.ClearTransient();
        _source?.Poll(_raw);
        // Must come before the new state is copied in, or the previous and current arrays would
        // match and no edge would be seen.
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_buttons, _buttonsPrev, _buttons.Length);
        Array.Copy(_raw.keys, _keys, _keys.Length);
        bool focusLost = _raw.focusLost;
        // Losing focus reads as releasing the buttons, so a held button gives a normal up and does
        // not stick.
        for (int i = 0; i < 3; i++) _buttons[i] = _raw.mouseButtons[i] && !focusLost;
        mousePosition = new Vector3(_raw.mousePosition, 0);
        mouseScrollDelta = _raw.scroll;
        _inputString = _raw.typed.Length == 0 ? "" : _raw.typed.ToString();
        // The second test keeps the real-touch path for one more frame after the last finger
        // lifts, so its end is reported.
        if (_raw.touches.Count > 0 || _lastTouchPos.Count > 0)
            BuildRealTouches(focusLost);
        else
            BuildMouseTouches();
        // Updated last, because BuildMouseTouches takes its movement from the old value.
        _lastMouse = _raw.mousePosition;
    }

    private void BuildMouseTouches()
    {
        _touchCount = 0;
        var delta = _raw.mousePosition - _lastMouse;
        for (int b = 0; b < 2; b++)
        {
            bool now = _buttons[b], before = _buttonsPrev[b];
            // A button held over two frames and then released gives Began, then Moved or
            // Stationary, then Ended; after that it has no touch.
            if (!now && !before) continue;
            TouchPhase phase = now && !before ? TouchPhase.Began
                : !now ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[_touchCount++] = new Touch
            {
                fingerId = b,
                position = _raw.mousePosition,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : delta,
                phase = phase,
                tapCount = 1,
            };
        }
    }

    private void BuildRealTouches(bool focusLost)
    {
        _touchCount = 0;
        _endedIds.Clear();
        // Starts with every known finger and strikes out those still present, so the rest have
        // ended. On lost focus none is struck out, and all are reported as cancelled.
        foreach (var id in _lastTouchPos.Keys) _endedIds.Add(id);
        foreach (var t in _raw.touches)
        {
            if (_touchCount == _touches.Length) break;
            if (focusLost) break;
            _endedIds.Remove(t.FingerId);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (_lastTouchPos.TryGetValue(t.FingerId, out var last))
            {
                delta = t.Position - last;
                phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            else phase = TouchPhase.Began;
            _lastTouchPos[t.FingerId] = t.Position;
            _touches[_touchCount++] = new Touch { fingerId = t.FingerId, position = t.Position, deltaPosition = delta, phase = phase, tapCount = 1 };
        }
        foreach (var id in _endedIds)
        {
            // The raw input no longer has this finger, so its end is reported where it was last
            // seen.
            var last = _lastTouchPos[id];
            _lastTouchPos.Remove(id);
            if (_touchCount < _touches.Length)
                _touches[_touchCount++] = new Touch { fingerId = id, position = last, phase = focusLost ? TouchPhase.Canceled : TouchPhase.Ended, tapCount = 1 };
        }
    }
}
