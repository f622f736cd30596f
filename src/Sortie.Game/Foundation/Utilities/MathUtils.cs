/*
 * Measures distances, draws random integers, tests ranges and places points, with no state of its
 * own. The Distance overloads take the root of the squared forms. Random draws go through
 * EngineRandom; RandomRsequence first draws a length, then leaves the values to RandomSequence.
 * CalPosition turns a transform's forward vector with rotateByAngle.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Distances used every frame, random shorthands and small geometric tests.</summary>
public static class MathUtils
{
    /// <summary>
    /// No root is taken, so compare with a squared limit: (0,0,0) to (3,4,0) gives 25, inside a
    /// range of 6 because 25 &lt; 36.
    /// </summary>
    public static float SqrDistance(Vector3 a, Vector3 b)
    {
        float x = b.X - a.X, y = b.Y - a.Y, z = b.Z - a.Z;
        return x * x + y * y + z * z;
    }

    public static float Distance(Vector3 a, Vector3 b) => MathF.Sqrt(SqrDistance(a, b));

    /// <summary>The squared distance on the ground plane; height ignored.</summary>
    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        float x = b.X - a.X, z = b.Z - a.Z;
        return x * x + z * z;
    }

    public static float SqrDistance(Vector2 a, Vector2 b)
    {
        float x = b.X - a.X, y = b.Y - a.Y;
        return x * x + y * y;
    }

    public static float Distance(Vector2 a, Vector2 b) => MathF.Sqrt(SqrDistance(a, b));

    /// <summary>An integer in [0, 10000).</summary>
    public static int Random() => EngineRandom.Range(0, 10000);

    public static int Random(int n) => EngineRandom.Range(0, n);

    /// <summary>
    /// Limits above int.MaxValue are cut to it, since the cast would turn them negative.
    /// </summary>
    public static uint Random(uint n) => (uint)EngineRandom.Range(0, (int)Math.Min(n, int.MaxValue));

    public static int Random(int min, int max) => EngineRandom.Range(min, max);

    public static uint Random(uint min, uint max) => (uint)EngineRandom.Range((int)min, (int)max);

    /// <summary><paramref name="length"/> different values from [min, max), in draw order.</summary>
    public static int[] RandomSequence(int min, int max, int length)
    {
        // Subtracting as long avoids overflow for extreme bounds. Without this check the redraw
        // loop could run out of new values and never end.
        if (length < 0 || (long)length > (long)max - min)
            throw new ArgumentOutOfRangeException(nameof(length), length,
                $"RandomSequence: {length} different values cannot be drawn from [{min}, {max})");
        var result = new int[length];
        for (int i = 0; i < length; i++)
        {
            int v;
            // The search covers just the first i entries: the unfilled rest holds zeros and would
            // reject a valid 0.
            do v = EngineRandom.Range(min, max);
            while (Array.IndexOf(result, v, 0, i) >= 0);
            result[i] = v;
        }
        return result;
    }

    public static int[] RandomRsequence(int min, int max, int maxLength)
    {
        // The upper bound is excluded: a maxLength of 3 gives a length of 0, 1 or 2.
        int length = maxLength > 0 ? EngineRandom.Range(0, maxLength) : 0;
        return RandomSequence(min, max, length);
    }

    /// <summary>Both ends excluded.</summary>
    public static bool InSection(float srcNum, float fMin, float fMax) => fMin < srcNum && srcNum < fMax;

    /// <summary>
    /// The window is lopsided and ignores z: with distance 10 the source may be 9.5 to either side
    /// of the target, 20 above it or 30 below.
    /// </summary>
    public static bool InHitSection(Transform srcTran, Transform dstTran, float distance)
    {
        var s = srcTran.position;
        var t = dstTran.position;
        if (s.X > t.X + 0.95f * distance || s.X < t.X - 0.95f * distance) return false;
        if (s.Y > t.Y + 2f * distance || s.Y < t.Y - 3f * distance) return false;
        return true;
    }

    /// <summary>
    /// The value must also fit an int, so "3000000000" fails; null gives false.
    /// </summary>
    public static bool IsNumber(string str) => int.TryParse(str, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>Descending order: -1 when a &gt; b.</summary>
    public static int CompareNum(int a, int b) => a > b ? -1 : a < b ? 1 : 0;

    /// <summary>
    /// Within 0.0001, plus one unit of the operands' precision: a decimal such as 1.0001 is stored
    /// slightly off and must still count as 0.0001 away from 1.
    /// </summary>
    public static bool IsLike(float a, float b)
    {
        float magnitude = MathF.Max(MathF.Abs(a), MathF.Abs(b));
        float ulp = MathF.BitIncrement(magnitude) - magnitude;
        return MathF.Abs(a - b) <= 0.0001f + ulp;
    }

    public static Vector3 rotateByAngle(float angle, Vector3 source, Vector3 axis)
    {
        if (angle == 180f) return new Vector3(-source.X, source.Y, -source.Z);
        if (angle == 0f) return source;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        return Vector3.Transform(source, q);
    }

    /// <summary>
    /// The angle is in degrees about the vertical: forward (0,0,1), angle 90 and distance 5 give
    /// the father's position plus (5,0,0).
    /// </summary>
    public static Vector3 CalPosition(Transform father, float angle, float distance) =>
        father.position + rotateByAngle(angle, father.forward * distance, Vector3.UnitY);
}
