using System.Numerics;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>A corner as it went to raylib's batch: position (GL's z), texture coordinates, colour as RGBA bytes (red lowest).</summary>
public readonly record struct RecordedVertex(Vector3 position, Vector2 uv, uint rgba)
{
    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}
