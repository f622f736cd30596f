using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>Tilts the capsule camera by at most two degrees: with the phone's motion, or towards the pointer on the desktop.</summary>
public sealed class AccelerateCamera : Behaviour
{
    public Vector2 accelerDegrees = new(2, 2);
    public float accelerRange = 500;
    public Vector2 accelerRot;
    public Vector3 basePos;

    /// <summary>The physics step the smoothing is tuned to (50 steps a second).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The accelerometer reading; the engine layer has no motion sensor yet, so it reads still.</summary>
    private static Vector3 Acceleration => Vector3.Zero;

    protected override void Start()
    {
        var a = Acceleration;
        basePos = new Vector3(0, a.Y, a.Z);
    }

    protected override void Update()
    {
        float range = accelerRange;
        Vector2 target;
        bool mobile = API.IsMobile();
        if (mobile)
        {
            var d = Acceleration - basePos;
            float tx = Math.Clamp(d.X * range * 2, -range, range);
            float ty = Math.Clamp(d.Y * range * 4, -range, range);
            target = new Vector2(-tx * accelerDegrees.X, ty * accelerDegrees.Y);
        }
        else
        {
            float w = Screen.width, h = Screen.height;
            if (w <= 0 || h <= 0) return;
            var p = Input.mousePosition;
            float tx = Math.Clamp(range * (p.X - w / 2) / (w / 2), -range, range);
            float ty = Math.Clamp((p.Y - h / 4) * range / (h / 4), -range, range);
            target = new Vector2(tx * accelerDegrees.X, ty * accelerDegrees.Y);
        }
        accelerRot = Vector2.Lerp(accelerRot, target, Math.Clamp(FixedStep * 3, 0, 1));
        transform.localRotation = mobile
            ? Rotations.Euler(accelerRot.Y / range, -accelerRot.X / range, 0)
            : Rotations.Euler(-accelerRot.Y / range, accelerRot.X / range, 0);
    }
}
