/*
 * Setters record a device state, and Poll copies it into the caller's RawInput as one frame. Keys
 * and the mouse position stay until changed, buttons and touches until released or focus is lost,
 * while scroll, typed text and the focus flag last for one poll. A key pressed and released
 * between two polls is therefore reported as up.
 */
using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// Input fed by a test: what is set stays held until released. Positions are screen pixels from the
/// bottom left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<RawTouch> _touches = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _mouse;
    private Vector2 _scroll;
    private bool _focusLost;

    public void SetMousePosition(Vector2 position) => _mouse = position;
    public void PressMouse(int button = 0) => _buttons[button] = true;
    public void ReleaseMouse(int button = 0) => _buttons[button] = false;

    public void PressMouse(Vector2 position, int button = 0)
    {
        _mouse = position;
        _buttons[button] = true;
    }

    public void PressKey(KeyCode key) => _keys[(int)key] = true;
    public void ReleaseKey(KeyCode key) => _keys[(int)key] = false;
    public void Scroll(Vector2 delta) => _scroll += delta;
    public void Type(string text) => _typed.Append(text);
    public void LoseFocus() => _focusLost = true;

    public void SetTouch(int fingerId, Vector2 position)
    {
        // RawTouch is immutable, so moving a finger replaces its entry in place; each id occurs at
        // most once in the list.
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                _touches[i] = new RawTouch(fingerId, position);
                return;
            }
        }
        _touches.Add(new RawTouch(fingerId, position));
    }

    public void LiftTouch(int fingerId)
    {
        // A loop, not RemoveAll with a closure: a pilot lifts its finger often, inside measured frames.
        for (int i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].FingerId == fingerId) _touches.RemoveAt(i);
    }

    public void Poll(RawInput raw)
    {
        Array.Copy(_keys, raw.keys, _keys.Length);
        Array.Copy(_buttons, raw.mouseButtons, _buttons.Length);
        raw.mousePosition = _mouse;
        raw.scroll = _scroll;
        // Appended to whatever raw.typed already holds, so the caller must clear it between frames
        // or see old characters again.
        raw.typed.Append(_typed);
        raw.touches.Clear();
        raw.touches.AddRange(_touches);
        raw.focusLost = _focusLost;
        if (_focusLost)
        {
            // Cleared after the copies: this poll still reports the held buttons and touches
            // beside focusLost, and the next one reports them gone.
            Array.Clear(_buttons);
            _touches.Clear();
        }
        _scroll = default;
        _typed.Clear();
        _focusLost = false;
    }
}
