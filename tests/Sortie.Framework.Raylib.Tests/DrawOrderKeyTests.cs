namespace Sortie.Framework.Raylib.Tests;

public sealed class DrawOrderKeyTests
{
    /// <summary>
    /// Sorting by the key gives the order the alpha pass draws in: queue, then sorting order, then far
    /// first, across negative depths (behind the camera's plane), zeros of both signs and big values.
    /// </summary>
    [Fact]
    public void KeysSortAsQueueThenOrderThenFarFirst()
    {
        (int queue, int order, float depth)[] items =
        [
            (3000, 0, 5f), (3000, 0, -5f), (3000, 0, 0f), (3000, 0, -0f), (3000, 0, 1e30f), (3000, 0, -1e-30f),
            (3000, 0, 0.5f), (3000, 1, 100f), (3000, -1, -100f), (3000, short.MinValue, 1f), (3000, short.MaxValue, 1f),
            (2999, 5, 1f), (4000, -5, 1f), (0, 0, 0f), (ushort.MaxValue, 0, 0f), (3000, 0, float.PositiveInfinity),
            (3000, 0, float.NegativeInfinity),
        ];
        var expected = items.OrderBy(i => i.queue).ThenBy(i => i.order).ThenByDescending(i => i.depth).ToArray();
        var keyed = items.OrderBy(i =>
        {
            Assert.True(SceneDrawer.TryTransparentKey(i.queue, i.order, i.depth, out ulong key));
            return key;
        }).ToArray();
        // Positive and negative zero are equal depths: either may come first.
        Assert.Equal(expected.Select(Normalised), keyed.Select(Normalised));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(ushort.MaxValue + 1, 0)]
    [InlineData(3000, short.MaxValue + 1)]
    [InlineData(3000, short.MinValue - 1)]
    public void QueuesAndOrdersOutsideSixteenBitsHaveNoKey(int queue, int order)
    {
        Assert.False(SceneDrawer.TryTransparentKey(queue, order, 1f, out _));
    }

    public static TheoryData<string, int, int> KeySortCases => new()
    {
        { "random keys", 0, 1000 },
        { "few values, many of each", 0, 700 },
        { "keys alike but for their depth", 0, 600 },
        { "already in order", 0, 400 },
        { "reversed", 0, 400 },
        { "all equal", 0, 300 },
        { "random keys", 7, 100 },
        { "few values, many of each", 3, 33 },
        { "reversed", 5, 32 },
        { "few values, many of each", 0, 2 },
        { "random keys", 4, 1 },
        { "random keys", 0, 0 },
    };

    /// <summary>
    /// The radix sort gives what a stable sort by key gives: keys ascending, equal keys in the order
    /// they came (the see-through pass draws ties as they were collected), only within its range.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeySortCases))]
    public void TheKeySortOrdersAsAStableSortByKey(string kind, int from, int count)
    {
        var random = new Random(count * 31 + from);
        int length = from + count + 5;
        var keys = new ulong[length];
        var places = new int[length];
        for (int i = 0; i < length; i++)
        {
            keys[i] = kind switch
            {
                "random keys" => (ulong)random.NextInt64() ^ ((ulong)(uint)random.Next() << 40),
                "few values, many of each" => ((ulong)(uint)random.Next(4) << (8 * random.Next(2) + 40)) | (uint)random.Next(2),
                "keys alike but for their depth" => 0x0BB8_8000_0000_0000UL | (uint)random.Next(),
                "already in order" => (ulong)i * 977,
                "reversed" => (ulong)(length - i) << 33,
                _ => 42UL,
            };
            places[i] = 1000 + i;
        }
        var expected = Enumerable.Range(0, length).Select(i => (keys[i], places[i])).ToArray();
        var inRange = expected.Skip(from).Take(count).OrderBy(p => p.Item1).ToArray();
        Array.Copy(inRange, 0, expected, from, count);

        new KeySort().Sort(keys, places, from, count);

        Assert.Equal(expected, Enumerable.Range(0, length).Select(i => (keys[i], places[i])).ToArray());
    }

    private static (int, int, float) Normalised((int queue, int order, float depth) i) => (i.queue, i.order, i.depth == 0 ? 0f : i.depth);
}
