/*
 * Forwards each read to the input of the run that is current at the moment of the call. Nothing is
 * stored here, so a change of run changes the answers at once.
 */
using System.Numerics;

namespace Sortie.Framework;

/// <summary>The current run's input (see <see cref="InputState"/>).</summary>
public static class Input
{
    public static int touchCount => Run.Current.input.touchCount;
    /// <summary>
    /// Throws for an index outside 0 to touchCount - 1, so loop against the current touchCount.
    /// </summary>
    public static Touch GetTouch(int index) => Run.Current.input.GetTouch(index);
    public static bool GetKey(KeyCode key) => Run.Current.input.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Run.Current.input.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Run.Current.input.GetKeyUp(key);
    /// <summary>
    /// Buttons run from 0 to 2; other numbers answer false instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int button) => Run.Current.input.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Run.Current.input.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Run.Current.input.GetMouseButtonUp(button);
    public static Vector3 mousePosition => Run.Current.input.mousePosition;
    public static Vector2 mouseScrollDelta => Run.Current.input.mouseScrollDelta;
    public static string inputString => Run.Current.input.inputString;
    public static bool anyKeyDown => Run.Current.input.anyKeyDown;

    public static bool multiTouchEnabled
    {
        get => Run.Current.input.multiTouchEnabled;
        set => Run.Current.input.multiTouchEnabled = value;
    }
}
