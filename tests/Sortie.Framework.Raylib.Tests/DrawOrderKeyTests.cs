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

    private static (int, int, float) Normalised((int queue, int order, float depth) i) => (i.queue, i.order, i.depth == 0 ? 0f : i.depth);
}
