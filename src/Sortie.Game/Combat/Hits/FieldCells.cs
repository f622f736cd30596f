namespace Sortie.Game.Combat.Hits;

/// <summary>
/// The cells the broad phases bin the play plane into: 2 units square over x −24..24 and z −34..34 (the
/// board and a margin round it), and one more cell for whatever reaches past them.
/// </summary>
internal static class FieldCells
{
    public const float Cell = 2f;
    public const float MinX = -24f, MinZ = -34f;
    public const int Columns = 24, Rows = 34;
    public const int Outside = Columns * Rows;

    /// <summary>
    /// Turns the per-cell counts of a grid's first pass into each cell's first entry (the cells and the
    /// outside one, then the end), and empties the counts for the placing pass; returns the entry count.
    /// </summary>
    public static int Starts(int[] start, int[] fill)
    {
        int sum = 0;
        for (int c = 0; c <= Outside; c++)
        {
            start[c] = sum;
            sum += fill[c];
            fill[c] = 0;
        }
        start[Outside + 1] = sum;
        return sum;
    }

    /// <summary>The cell range a box on the plane covers, clamped to the field; <paramref name="outside"/> when it reaches past it.</summary>
    public static void Range(float x0, float z0, float x1, float z1, out int c0, out int r0, out int c1, out int r1, out bool outside)
    {
        // clamped as floats first: a far coordinate does not fit an int
        float fc0 = Math.Clamp(MathF.Floor((x0 - MinX) / Cell), -1, Columns), fc1 = Math.Clamp(MathF.Floor((x1 - MinX) / Cell), -1, Columns);
        float fr0 = Math.Clamp(MathF.Floor((z0 - MinZ) / Cell), -1, Rows), fr1 = Math.Clamp(MathF.Floor((z1 - MinZ) / Cell), -1, Rows);
        outside = fc0 < 0 || fr0 < 0 || fc1 >= Columns || fr1 >= Rows || float.IsNaN(x0 + z0 + x1 + z1);
        c0 = Math.Clamp((int)fc0, 0, Columns - 1); c1 = Math.Clamp((int)fc1, 0, Columns - 1);
        r0 = Math.Clamp((int)fr0, 0, Rows - 1); r1 = Math.Clamp((int)fr1, 0, Rows - 1);
    }
}
