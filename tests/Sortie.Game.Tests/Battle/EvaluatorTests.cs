/*
 * Checks the two value evaluators, which turn a list of floats whose first entry selects a kind
 * into one number. A test makes a headless host, installs scripted or seeded generators on the
 * shared scene and combat state, then evaluates short lists. The host comes first because the
 * scene singleton is used after it. The recorded draws show whether a kind touched a generator and
 * with which bounds.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.Battle;

public class EvaluatorTests
{
    /// <summary>
    /// Columns are the list, index, ratio, orgin and expected value. Kind 2 grows with the index
    /// and ignores the ratio: 1 + 4 * 0.5 = 3. Kind 3 stays on its last value past the end, while
    /// kind 9 wraps, so index 4 over three values lands on 20. An orgin other than -1 replaces the
    /// draw of kinds 1 and 7, as in 7 * 2 = 14.
    /// </summary>
    public static TheoryData<float[], int, float, float, float> Fixed => new()
    {
        { [0, 5], 0, 2, -1, 10 },
        { [2, 1, 0.5f], 4, 7, -1, 3 },
        { [3, 10, 20, 30], 0, 1, -1, 10 },
        { [3, 10, 20, 30], 2, 1, -1, 30 },
        { [3, 10, 20, 30], 4, 1, -1, 30 },
        { [9, 10, 20, 30], 3, 1, -1, 10 },
        { [9, 10, 20, 30], 4, 1, -1, 20 },
        { [1, 2, 5], 0, 2, 7, 14 },
        { [7, 4, 8], 0, 1, 4, 4 },
        { [1.9f, 2, 5], 0, 1, 3, 3 },
        { [12, 1, 2], 0, 1, -1, 0 },
        { [-1, 1, 2], 0, 1, -1, 0 },
        { [-0.5f, 6], 0, 1, -1, 6 }, // -0.5 reads as kind 0
    };

    [Theory]
    [MemberData(nameof(Fixed))]
    public void Fixed_kinds_give_the_same_value_from_both_evaluators_without_drawing(float[] info, int index, float ratio, float orgin, float expected)
    {
        using var host = new HeadlessHost();
        var engine = new ScriptedRandom(0.5f);
        CombatRandom.Source = engine;
        var seeded = new ScriptedBattleRandom();
        SceneControl.Instance.random = seeded;
        Assert.Equal(expected, AnalyzeConfig.GetValueByInfo([.. info], index, ratio, orgin), 4);
        Assert.Equal(expected, AnalyzeConfig.GetValueByInfoRandomSeed([.. info], index, ratio, orgin), 4);
        // Both generators were installed before the calls, so a draw by either evaluator would
        // show in one of these two checks.
        Assert.Equal(0, engine.draws);
        Assert.Empty(seeded.asked);
    }

    /// <summary>
    /// The upper bound is exclusive. Kinds 6 and 7 with three values ask for (1, 4), which is
    /// positions 1 to 3, because position 0 holds the kind.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 2, 5 }, 2, 5)]
    [InlineData(new float[] { 4, 2.9f, 5.9f }, 2, 5)] // both bounds truncated before the draw
    [InlineData(new float[] { 6, 10, 20, 30 }, 1, 4)]  // a position among the values
    [InlineData(new float[] { 7, 10, 20, 30 }, 1, 4)]
    public void Random_kinds_draw_on_the_seeded_generator_with_truncated_bounds(float[] info, int start, int end)
    {
        using var host = new HeadlessHost();
        var seeded = new ScriptedBattleRandom(start);
        SceneControl.Instance.random = seeded;
        AnalyzeConfig.GetValueByInfoRandomSeed([.. info], 0, 1, -1);
        Assert.Equal([(start, end)], seeded.asked);
    }

    [Fact]
    public void One_seed_gives_one_sequence_and_the_upper_bound_is_never_drawn()
    {
        using var host = new HeadlessHost();
        var d = SceneControl.Instance;
        // A new generator per run restarts the sequence, which is what makes two runs with one
        // seed comparable.
        List<float> Run(int seed)
        {
            d.random = new SeededBattleRandom(seed);
            var list = new List<float>();
            for (int i = 0; i < 200; i++) list.Add(AnalyzeConfig.GetValueByInfoRandomSeed([1, 2, 5], i, 1, -1));
            for (int i = 0; i < 50; i++) list.Add(AnalyzeConfig.GetValueByInfoRandomSeed([5, 0, 1], i, 1, -1));
            return list;
        }
        var a = Run(42);
        Assert.Equal(a, Run(42));
        Assert.NotEqual(a, Run(43));
        // Only the first 200 values come from the bounds 2 and 5; the last 50 use 0 and 1.
        Assert.All(a.Take(200), v => Assert.InRange(v, 2, 4));
        Assert.Equal(new[] { 2f, 3f, 4f }, a.Take(200).Distinct().Order());
    }

    /// <summary>
    /// Three evaluations must leave a single log line, so a bad table row evaluated over and over
    /// does not flood the log.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0 })]
    [InlineData(new float[] { 4, 1 })]
    [InlineData(new float[] { 8, 1, 2 })]
    [InlineData(new float[] { 9 })]
    public void A_list_too_short_for_its_kind_gives_0_and_one_log_line(float[] info)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 3; i++) Assert.Equal(0f, AnalyzeConfig.GetValueByInfoRandomSeed([.. info], 0, 1, -1));
        Assert.Equal(1, host.log.Entries.Count(e => e.ToString().Contains("too few")));
    }

    [Fact]
    public void A_negative_index_on_the_indexed_kinds_gives_0()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0f, AnalyzeConfig.GetValueByInfo([3, 1, 2], -1));
        Assert.Equal(0f, AnalyzeConfig.GetValueByInfo([9, 1, 2], -1));
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        using var host = new HeadlessHost();
        SceneControl.Instance.random = new SeededBattleRandom(5);
        // The lists are built outside the measured delegate, since creating them inside would
        // itself allocate.
        List<float> a = [2, 1, 0.5f], b = [5, 0, 1], c = [7, 3, 4, 5];
        float sum = 0;
        long bytes = Sortie.Testing.Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++)
                sum += AnalyzeConfig.GetValueByInfoRandomSeed(a, i, 1, -1) + AnalyzeConfig.GetValueByInfoRandomSeed(b, i, 1, -1) + AnalyzeConfig.GetValueByInfo(c, i, 1, -1);
        });
        Assert.Equal(0, bytes);
        // Guards against a false pass in which the evaluators return 0 early and so have nothing
        // to allocate.
        Assert.True(sum > 0);
    }
}
