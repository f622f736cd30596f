namespace Sortie.Framework;

public enum PrimitiveType
{
    Cube = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Plane = 4,
    Quad = 5,
    Capsule = 6,
    /// <summary>A flat round disc of diameter 1 in XY facing -Z, drawn camera-facing in place of a ball (see <see cref="MeshRenderer.faceCamera"/>).</summary>
    Disc = 7,
}
