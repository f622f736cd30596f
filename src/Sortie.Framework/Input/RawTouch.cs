using System.Numerics;

namespace Sortie.Framework;

/// <summary>A real touch reported by a device: its id and where it is now.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);
