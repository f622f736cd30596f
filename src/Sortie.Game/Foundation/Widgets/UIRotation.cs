using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Turns a model by dragging, coasting to a stop after release.</summary>
public sealed class UIRotation : Behaviour
{
    private GameObject? _targetObj;
    private float _ratio = 1f;
    public bool onDrag;
    public float speed = 0.2f;
    public float tempSpeed;
    public float axisX;
    public float axisY;
    public float cXY = 1f;

    public GameObject? targetObj { get => _targetObj; set => _targetObj = value; }

    protected override void Awake()
    {
        var listener = UIEventListener.Get(gameObject);
        listener.onDragStart += _ => { axisX = 0; axisY = 0; };
        listener.onDrag += (_, delta) => OnDrag(InputUtil.ToScreenDelta(delta));
    }

    protected override void OnEnable() => _ratio = Screen.height > 0 ? API.activeHeight / Screen.height : 1f;

    public void OnDrag(Vector2 delta)
    {
        axisX = -delta.X;
        axisY = delta.Y;
        onDrag = true;
        float length = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y);
        cXY = length / 40f * _ratio;
        if (cXY <= 0f) cXY = 1f; // a zero step (or no UI root height yet) must not stop the coast by a division by zero
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) onDrag = false;
        float s = Rigid();
        if (_targetObj is { } t && t.Exists() && s != 0f)
            t.transform.Rotate(new Vector3(-axisY, axisX, 0) * s, Space.World);
    }

    /// <summary>While dragging the full speed; after release it runs down, faster for a short last step.</summary>
    private float Rigid()
    {
        float s;
        if (onDrag) s = speed;
        else if (tempSpeed > 0) s = tempSpeed - 2f * speed * Time.deltaTime / cXY;
        else s = 0f;
        if (s < 0f) s = 0f;
        tempSpeed = s;
        return s;
    }
}
