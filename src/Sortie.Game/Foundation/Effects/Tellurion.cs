/*
 * Spins the object with the pointer. The drag handler stores the axis and the length of the last
 * movement, and Update rotates at full speed while dragging, then slows down to zero.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>A globe turned by dragging on it, coasting to a stop after release.</summary>
public sealed class Tellurion : Behaviour
{
    public bool onDrag;
    public float speed = 3f;
    public float tempSpeed;
    public float axisX;
    public float axisY;
    public float cXY = 1f;

    protected override void Awake()
    {
        var listener = UIEventListener.Get(gameObject);
        // A press clears the axis, so touching a coasting globe stops it.
        listener.onPress += (_, pressed) => { if (pressed) { axisX = 0; axisY = 0; } };
        listener.onDrag += (_, delta) => OnDrag(delta);
    }

    /// <summary>The pointer moved by <paramref name="delta"/> screen units while on the globe.</summary>
    public void OnDrag(Vector2 delta)
    {
        onDrag = true;
        axisX = -delta.X;
        axisY = delta.Y;
        cXY = MathF.Sqrt(axisY * axisY + axisX * axisX);
        DebugLog.Info("xy = " + cXY.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Update divides by this value, so it must not be zero.
        if (cXY == 0) cXY = 1f;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) onDrag = false;
        float s;
        if (onDrag) s = speed;
        else if (tempSpeed > 0) s = tempSpeed - 2f * speed * Time.deltaTime / cXY;
        else s = 0f;
        if (s < 0) s = 0;
        tempSpeed = s;
        if (s != 0) transform.Rotate(new Vector3(-axisY, axisX, 0) * s, Space.World);
    }
}
