/*
 * Turns the object towards the main camera on each update, using the camera found in Awake and
 * doing nothing while it does not exist.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Turns about the vertical axis to face the camera.</summary>
public sealed class Billboard : Behaviour
{
    public Camera? cameraToLookAt;

    protected override void Awake() => cameraToLookAt = Camera.main;

    protected override void Update()
    {
        if (!cameraToLookAt.Exists()) return;
        var c = cameraToLookAt!.transform.position;
        // Aiming at its own height keeps the object from tilting.
        transform.LookAt(new Vector3(c.X, transform.position.Y, c.Z));
    }
}
