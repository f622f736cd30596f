using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// Evaluates value-info lists: entry 0 is the kind, the entries after it its values. Draws come from
/// <see cref="CombatRandom.Source"/> (the engine's generator by default), or, for the seeded forms,
/// from the battle director's generator. Also turns the wave table into chapters.
/// </summary>
public static class AnalyzeConfig
{
    public static float GetValueByInfo(List<float>? info, int index, float ratio = 1f, float orgin = -1f)
    {
        if (info is null || info.Count == 0) return 0f;
        return GetValueByInfo((int)info[0], 1, info, index, ratio, orgin);
    }

    public static float GetValueByInfo(int type, int s, List<float> l, int index, float ratio, float orgin) =>
        Evaluate(CombatRandom.Source, type, s, l, index, ratio, orgin);

    /// <summary>As <see cref="GetValueByInfo(List{float}, int, float, float)"/>, drawing from the seeded battle generator.</summary>
    public static float GetValueByInfoRandomSeed(List<float>? info, int index, float ratio = 1f, float orgin = -1f)
    {
        if (info is null || info.Count == 0) return 0f;
        return GetValueByInfoRandomSeed((int)info[0], 1, info, index, ratio, orgin);
    }

    public static float GetValueByInfoRandomSeed(int type, int s, List<float> l, int index, float ratio, float orgin) =>
        Evaluate(SceneControl.Instance.SeededSource, type, s, l, index, ratio, orgin);

    /// <summary>One chapter per wave row, in table order; nothing when the table is missing.</summary>
    public static List<WaveInfo> Analyze()
    {
        var list = new List<WaveInfo>();
        var table = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysWaveData>();
        if (table is null) return list;
        foreach (var row in table.Values)
            list.Add(new WaveInfo(row) { time = row.time.Count > 1 ? row.time[1] : 0f, delay = row.delay });
        return list;
    }

    private static float Evaluate(IRandomSource rnd, int type, int s, List<float> l, int index, float ratio, float orgin)
    {
        int n = l.Count;
        switch (type)
        {
            case 0:
                return Need(l, s + 1) ? l[s] * ratio : 0f;
            case 1:
                if (orgin != -1f) return orgin * ratio;
                return Need(l, s + 2) ? rnd.Range((int)l[s], (int)l[s + 1]) * ratio : 0f;
            case 2:
                return Need(l, s + 2) ? l[s] + index * l[s + 1] : 0f;
            case 3:
                if (index < 0 || !Need(l, s + 1)) return 0f;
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
                    return CurveCache.Of(curve).Evaluate(index * l[s + 2]) + l[s + 1];
                }
            case 9:
                {
                    if (index < 0 || n < 2) return n < 2 ? Short(l) : 0f;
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

    private sealed class Told
    {
        public readonly HashSet<long> shapes = new();
    }

    /// <summary>A list too short for its kind: logged once per kind and length, the value is 0.</summary>
    private static float Short(List<float> l)
    {
        int kind = l.Count > 0 ? (int)l[0] : -1;
        if (Run.Current.Service<Told>().shapes.Add(((long)kind << 32) | (uint)l.Count))
            DebugLog.Error($"AnalyzeConfig: a value list of kind {kind} holds {l.Count} entries, too few; the value is 0");
        return 0f;
    }
}
