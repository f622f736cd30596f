/*
 * Orbits a camera around a target by easing towards a desired rotation and distance. Init derives
 * the starting angles and distance from the current transform. LateUpdate then turns pointer,
 * wheel or idle time into desired values, moves part of the way there and places the camera behind
 * the target. Because the position is rebuilt from rotation and distance each frame, moving the
 * transform from elsewhere has no lasting effect.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>
/// An orbit camera turned with the pointer: drag to rotate, middle drag with Alt and Control to zoom,
/// the wheel to zoom; idle, it slowly starts to turn by itself. Steps use 0.02 s whatever the frame.
/// </summary>
public sealed class CameraRotate : Behaviour
{
    private const float Step = 0.02f;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float panSpeed = 0.3f;
    public float zoomDampening = 5f;
    /// <summary>
    /// Both switch and delay: zero or less disables the idle turn, and a positive value is the idle
    /// time, counted in Steps, before it begins. At 1 that is about 50 frames.
    /// </summary>
    public float rotateOnOff = 1f;

    private float xDeg, yDeg, currentDistance, desiredDistance, idleTimer, idleSmooth;
    private Quaternion currentRotation, desiredRotation, rotation;
    private Vector3 position;
    private Vector3 _lastPointer;
    /// <summary>
    /// Keeps the first OnEnable from initialising ahead of Start; later enables run Init again from
    /// the current transform.
    /// </summary>
    private bool _started;

    protected override void OnEnable()
    {
        if (_started) Init();
    }

    protected override void Start()
    {
        _started = true;
        Init();
    }

    public void Init()
    {
        var t = transform;
        // Without a target, one is made averageDistance ahead of the camera, so with a zero offset
        // the view does not jump. It stays in the field and later Init calls reuse it.
        if (targetObject is null)
        {
            var go = new GameObject("Cam Target");
            go.transform.position = t.position + t.forward * averageDistance;
            targetObject = go.transform;
        }
        currentDistance = desiredDistance = averageDistance;
        position = t.position;
        rotation = currentRotation = desiredRotation = t.rotation;
        xDeg = Angle(Vector3.UnitX, t.right);
        yDeg = Angle(Vector3.UnitY, t.up);
        position = targetObject.position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        // Starts the pointer delta at zero, so movement made before this point does not turn the
        // camera.
        _lastPointer = Input.mousePosition;
    }

    /// <summary>
    /// Unsigned angle in degrees, 0 to 180. The clamp matters because rounding can push the dot
    /// product just past 1, where Acos gives NaN.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Takes off at most one full turn before limiting: with limits of -80 and 80, 370 becomes 10,
    /// while 100 becomes 80.
    /// </summary>
    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void LateUpdate()
    {
        if (targetObject is null) return;
        var pointer = Input.mousePosition;
        var motion = (pointer - _lastPointer) * 0.1f;
        // Stored every frame, button or not, so a new drag starts from the current pointer and not
        // from where the last one ended.
        _lastPointer = pointer;
        if (Input.GetMouseButton(2) && Input.GetKey(KeyCode.LeftAlt) && Input.GetKey(KeyCode.LeftControl))
        {
            // Scales with the distance, so zooming slows close to the target. With the defaults,
            // 10 pixels up at distance 5 gives 5 - 0.02 * 40 * 0.125 * 5 = 4.5. Rotation and the
            // idle timer stand still in this branch.
            desiredDistance += motion.Y * -Step * zoomSpeed * 0.125f * MathF.Abs(desiredDistance);
        }
        else if (Input.GetMouseButton(0))
        {
            xDeg += motion.X * xSpeed * Step;
            yDeg -= motion.Y * ySpeed * Step;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Rotations.Euler(yDeg, xDeg, 0);
            currentRotation = transform.rotation;
            // Covers a tenth of the remaining turn per frame at the default dampening (5 * 0.02);
            // the idle branch covers a fifth.
            rotation = Quaternion.Slerp(currentRotation, desiredRotation, zoomDampening * Step);
            transform.rotation = rotation;
            idleTimer = 0;
            idleSmooth = 0;
        }
        else
        {
            idleTimer += Step;
            if (rotateOnOff > 0 && idleTimer > rotateOnOff)
            {
                // Grows by a small fraction of itself, from 0.0001 on the first frame up to 1, so
                // the turn fades in. At full strength it adds 0.2 degrees per frame at the default
                // xSpeed.
                idleSmooth = Math.Clamp(idleSmooth + (idleSmooth + Step) * 0.005f, 0f, 1f);
                xDeg += xSpeed * 0.001f * idleSmooth;
            }
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Rotations.Euler(yDeg, xDeg, 0);
            currentRotation = transform.rotation;
            rotation = Quaternion.Slerp(currentRotation, desiredRotation, zoomDampening * Step * 2f);
            transform.rotation = rotation;
        }
        desiredDistance -= Input.mouseScrollDelta.Y * Step * zoomSpeed * MathF.Abs(desiredDistance);
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance += (desiredDistance - currentDistance) * Math.Clamp(zoomDampening * Step, 0f, 1f);
        // The offset is subtracted in world axes and does not turn with the camera.
        position = targetObject.position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        transform.position = position;
    }
}
