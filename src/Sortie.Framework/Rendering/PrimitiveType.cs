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
}
