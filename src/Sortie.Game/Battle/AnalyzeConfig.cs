/*
 * Turns a list of floats from a config table into one number. The short overload reads the kind
 * from entry 0 and hands the list on with its values starting at position 1; the long one switches
 * on the kind to take a constant, a random draw, an entry picked by index or a point on a curve. A
 * list too short for its kind logs an error and gives 0, while a null or empty list and an unknown
 * kind give 0 silently.
 */
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// Evaluates value-info lists: entry 0 is the kind, the entries after it its values. Draws come from
/// <see cref="CombatRandom.Source"/> (the engine's generator by default).
/// </summary>
public static class AnalyzeConfig
{
    public static float GetValueByInfo(List<float>? info, int index, float ratio = 1f, float orgin = -1f)
    {
        if (info is null || info.Count == 0) return 0f;
        return GetValueByInfo((int)info[0], 1, info, index, ratio, orgin);
    }

    /// <summary>
    /// s is the position of the first value, and the counts given to Need are list lengths measured
    /// from entry 0. An orgin other than -1 makes kinds 1 and 7 return it times ratio without
    /// drawing.
    /// </summary>
    public static float GetValueByInfo(int type, int s, List<float> l, int index, float ratio, float orgin)
    {
        int n = l.Count;
        var rnd = CombatRandom.Source;
        switch (type)
        {
            case 0:
                return Need(l, s + 1) ? l[s] * ratio : 0f;
            case 1:
                if (orgin != -1f) return orgin * ratio;
                return Need(l, s + 2) ? rnd.Range((int)l[s], (int)l[s + 1]) * ratio : 0f;
            case 2:
                // Linear in index: [2, 10, 3] at index 4 gives 10 + 4 * 3 = 22, and ratio plays no
                // part.
                return Need(l, s + 2) ? l[s] + index * l[s + 1] : 0f;
            case 3:
                if (index < 0 || !Need(l, s + 1)) return 0f;
                // Indexes past the end hold the last entry: [3, 5, 8] gives 5, 8, 8 for indexes 0,
                // 1, 2.
                return s + index >= n ? l[n - 1] : l[s + index];
            case 4:
                return Need(l, s + 2) ? rnd.Range((int)l[s], (int)l[s + 1]) * ratio : 0f;
            case 5:
                return Need(l, s + 2) ? rnd.Range(l[s], l[s + 1]) * ratio : 0f;
            case 6:
                return Need(l, s + 1) ? l[rnd.Range(s, n)] * ratio : 0f;
            case 7:
                if (orgin != -1f) return orgin * ratio;
                return Need(l, s + 1) ? l[rnd.Range(s, n)] * ratio : 0f;
            case 8:
                {
                    if (!Need(l, s + 3)) return 0f;
                    var curve = DataCenter.Instance.GetCurevDataByID((uint)l[s]);
                    if (curve is null)
                    {
                        DebugLog.Error($"AnalyzeConfig: no curve {(uint)l[s]}; the value is 0");
                        return 0f;
                    }
                    // The values are curve id, offset and step: the curve is read at index * step
                    // and the offset added.
                    return CurveCache.Of(curve).Evaluate(index * l[s + 2]) + l[s + 1];
                }
            case 9:
                {
                    // With fewer than two entries the modulo below would divide by zero.
                    if (index < 0 || n < 2) return n < 2 ? Short(l) : 0f;
                    // Cycles through the values, counting from entry 1 whatever s is: [9, 4, 6, 7]
                    // at index 5 reads entry 1 + 5 % 3 = 3, which is 7.
                    return l[1 + index % (n - 1)];
                }
            default:
                return 0f;
        }
    }

    private static bool Need(List<float> l, int count)
    {
        if (l.Count >= count) return true;
        Short(l);
        return false;
    }

    private static float Short(List<float> l)
    {
        DebugLog.Error($"AnalyzeConfig: a value list of kind {(l.Count > 0 ? (int)l[0] : -1)} holds {l.Count} entries, too few; the value is 0");
        return 0f;
    }
}
