/*
 * Checks the small value helpers that combat code reads its table cells with, and the flags that
 * say whether an actor is on the board. The parsers and AnalyzeConfig.GetValueByInfo are called
 * directly with literal input, while the border test moves an enemy and steps the fixture before
 * reading its flags. Random draws are pushed into the fixture beforehand, which makes the random
 * kinds repeatable.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Tests.Combat;

public class ValueTests
{
    [Fact]
    public void CellParsersDropTheBracketsAndSplit()
    {
        using var f = new CombatFixture();
        Assert.Equal(new[] { 1, 2, 3 }, MonsterDataExtend.GetIntList("[1,2,3]"));
        Assert.Null(MonsterDataExtend.GetIntList(""));
        Assert.Null(MonsterDataExtend.GetIntList(null));
        Assert.Equal(new[] { 0.5f, 2f }, MonsterDataExtend.GetFloatList("[0.5;2]", ';'));
        Assert.Equal(new[] { 1f, 2f }, MonsterDataExtend.GetFloatList("(1,2)"));
        // The index counts triples, not numbers: index 1 reads items 3 to 5. A triple that is not
        // complete gives zero, as with index 2 of six items or index 1 of five.
        Assert.Equal(new Vector3(4, 5, 6), MonsterDataExtend.GetVector3("[1,2,3,4,5,6]", 1));
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3("[1,2,3,4,5,6]", 2));
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3("[1,2,3,4,5]", 1));
        Assert.Equal(Vector3.Zero, MonsterDataExtend.GetVector3(new List<int> { 1, 2 }, 0));
        // Channels are divided by 255, and a missing alpha counts as opaque.
        Assert.Equal(new Color(1, 0, 0, 1), MonsterDataExtend.GetColor("[255,0,0]"));
        Assert.Equal(128 / 255f, MonsterDataExtend.GetColor("[255,0,0,128]").a, 4);
        Assert.Equal(new Color(0, 0, 0, 1), MonsterDataExtend.GetColor(""));
        Assert.Throws<FormatException>(() => MonsterDataExtend.GetIntList("[1,x]"));
    }

    /// <summary>
    /// The first number picks the rule. Kind 1 lies between its bounds by the draw (10 + 0.5 * 10 =
    /// 15), unless an orgin other than -1 is given; kind 2 grows with the index (5 + 3 * 4 = 17).
    /// Kind 3 stays on its last value past the end, while kind 9 wraps round (4 mod 3 = 1, giving
    /// 5). Kind 7 picks by the draw.
    /// </summary>
    [Theory]
    // kind list, index, orgin, random draw, expected
    [InlineData(new float[] { 0, 7 }, 3, -1f, 0.5f, 7f)]
    [InlineData(new float[] { 1, 10, 20 }, 0, -1f, 0.5f, 15f)]
    [InlineData(new float[] { 1, 10, 20 }, 0, 12f, 0.9f, 12f)]
    [InlineData(new float[] { 2, 5, 3 }, 4, -1f, 0.5f, 17f)]
    [InlineData(new float[] { 3, 1, 2, 3 }, 1, -1f, 0.5f, 2f)]
    [InlineData(new float[] { 3, 1, 2, 3 }, 9, -1f, 0.5f, 3f)]
    [InlineData(new float[] { 5, 0, 10 }, 0, -1f, 0.25f, 2.5f)]
    [InlineData(new float[] { 7, 4, 5, 6 }, 0, -1f, 0.99f, 6f)]
    [InlineData(new float[] { 9, 4, 5, 6 }, 4, -1f, 0.5f, 5f)]
    [InlineData(new float[] { 12, 4 }, 0, -1f, 0.5f, 0f)]
    public void ValueInfoKinds(float[] info, int index, float orgin, float draw, float expected)
    {
        using var f = new CombatFixture();
        f.random.Push(draw);
        Assert.Equal(expected, AnalyzeConfig.GetValueByInfo(info.ToList(), index, 1, orgin), 4);
    }

    /// <summary>
    /// Kind 2 needs a start and a step, and only the 5 is there.
    /// </summary>
    [Fact]
    public void AShortValueListGivesZeroWithALogLine()
    {
        using var f = new CombatFixture();
        Assert.Equal(0f, AnalyzeConfig.GetValueByInfo(new List<float> { 2, 5 }, 1, 1, -1));
        Assert.True(f.Logged("too few"));
    }

    [Fact]
    public void BorderFlagsAndTheBoard()
    {
        using var f = new CombatFixture();
        // The limits themselves, 15 across and 25 up, still count as in view.
        Assert.False(ActorBase.isNotInViewStatic(new Vector3(15, 0, 25)));
        Assert.True(ActorBase.isNotInViewStatic(new Vector3(15.01f, 0, 0)));
        var enemy = f.Enemy<TestEnemy>(new Vector3(0, 0, -45));
        f.Step();
        Assert.False(enemy.isInBorder);
        enemy.transform.position = Vector3.Zero;
        f.Step();
        Assert.True(enemy.isInBorder && enemy.isInView);
    }
}
