using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Effects;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// The run-wide pool of effect objects keyed by resource path, with their <see cref="SysEffectData"/> rows.
/// Automatic and delayed returns are kept in the pool's own due list on scaled time (ticked by the update
/// hub), so the many short effects of a battle schedule nothing and allocate nothing.
/// </summary>
public sealed class EffectPool : Singleton<EffectPool>, IUpdate
{
    private struct Due
    {
        public EffectItem item;
        public int use;
        public double at;
        public bool delayed;
    }

    private readonly List<Due> _due = new();
    private bool _ticking;

    public readonly Dictionary<string, SysEffectData> _effectDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Queue<EffectItem>> _poo = new(StringComparer.Ordinal);
    // Items made per path since the idle queues were last forgotten.
    private readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);
    private bool _rowsRead;

    private void ReadRows()
    {
        if (_rowsRead) return;
        _rowsRead = true;
        var table = DataCenter.Instance.getDicByType<SysEffectData>();
        if (table is null) return;
        foreach (var row in table.Values)
            _effectDic.TryAdd(row.url, row);
    }

    public SysEffectData? GetEffectData(string url)
    {
        ReadRows();
        return _effectDic.TryGetValue(url, out var row) ? row : null;
    }

    public int IdleCount(string url) => _poo.TryGetValue(url, out var q) ? q.Count : 0;

    private Queue<EffectItem> IdleOf(string url)
    {
        if (!_poo.TryGetValue(url, out var idle))
        {
            idle = new Queue<EffectItem>();
            _poo[url] = idle;
        }
        return idle;
    }

    private EffectItem? Make(string url)
    {
        var template = ResourcesManager.GetRes(url) as GameObject;
        if (template is null)
        {
            DebugLog.Error($"EffectPool: no effect at \"{url}\"");
            return null;
        }
        // Every item made for a path may be idle at once: the idle queue takes room for it now, so a
        // quiet moment of a battle (more of them back than ever before) does not grow it mid-frame.
        int made = _made.GetValueOrDefault(url) + 1;
        _made[url] = made;
        IdleOf(url).EnsureCapacity(made);
        return new EffectItem { URL = url, go = Objects.Instantiate(template), effectData = GetEffectData(url) };
    }

    /// <summary>
    /// Makes idle copies of an effect until <paramref name="count"/> wait in the pool, so its first
    /// uses in a battle make nothing (loading, objects, their first enable). Returns how many were made.
    /// </summary>
    public int Fill(string? url, int count)
    {
        if (string.IsNullOrEmpty(url) || count <= 0) return 0;
        var idle = IdleOf(url);
        int live = 0;
        foreach (var waiting in idle)
            if (waiting.go.Exists()) live++;
        int made = 0;
        for (; live < count; live++)
        {
            var item = Make(url);
            if (item is null) break;
            item.go!.SetActive(false);
            idle.Enqueue(item);
            made++;
        }
        return made;
    }

    public EffectItem? GetEffect(string url, bool setcycleTime, bool relateAnimatSpeed, uint scaleType)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var idle = IdleOf(url);
        EffectItem? item = null;
        while (idle.Count > 0)
        {
            var candidate = idle.Dequeue();
            if (candidate.go.Exists()) { item = candidate; break; }
        }
        item ??= Make(url);
        if (item is null) return null;
        item.use++;
        item.state = EffectItem.State.InUse;
        var go = item.go!;
        go.SetActive(true);
        var row = item.effectData;
        var animator = item.FirstAnimator();
        if (animator is not null) animator.speed = 1f;
        if (setcycleTime && row is not null)
        {
            if (row.play_time != 0)
            {
                float delay = row.play_time;
                if (relateAnimatSpeed)
                {
                    float speed = BattleContext.Current.Director.animatSpeed;
                    if (speed > 0) delay /= speed;
                    if (animator is not null && speed > 0) animator.speed = 1f / speed;
                }
                Schedule(item, delay, false);
            }
            if (!string.IsNullOrEmpty(row.music)) SoundManager.Instance.PlayEffectAudio(row.music, false);
            if (row.color_path.Count > 0) Recolour(item, row);
        }
        if (row is not null && row.scale_info.Count > 0 && scaleType < row.scale_info.Count)
            go.transform.localScale = Vector3.One * row.scale_info[(int)scaleType];
        return item;
    }

    public EffectItem? GetEffect(string url, Vector3 position, Quaternion rotation, bool setcycleTime, bool relateAnimatSpeed, uint scaleType)
    {
        var item = GetEffect(url, setcycleTime, relateAnimatSpeed, scaleType);
        if (item?.go is { } go) go.transform.SetPositionAndRotation(position, rotation);
        return item;
    }

    public EffectItem? GetEffect(string url, Transform parent, bool initwithworldspace, bool setcycleTime, bool relateAnimatSpeed, uint scaleType)
    {
        var item = GetEffect(url, setcycleTime, relateAnimatSpeed, scaleType);
        if (item?.go is { } go) go.transform.SetParent(parent, initwithworldspace);
        return item;
    }

    private static void Recolour(EffectItem item, SysEffectData row)
    {
        int colour = (int)BattleContext.Current.Director.CurrentColorType;
        if (colour < 0 || colour >= row.color.Count) return;
        var look = DataCenter.Instance.getSysVoByID<SysColorData>(row.color[colour]);
        if (look is null) return;
        if (item.recolour is null)
        {
            item.recolour = new Renderer?[row.color_path.Count];
            for (int i = 0; i < row.color_path.Count; i++)
            {
                var child = item.go!.transform.Find(row.color_path[i]);
                item.recolour[i] = child?.gameObject.GetComponent<Renderer>();
                if (item.recolour[i] is null) DebugLog.Error($"EffectPool: \"{item.URL}\" has no renderer at \"{row.color_path[i]}\"");
            }
        }
        foreach (var r in item.recolour)
            if (r is not null) ColorUtil.SetColorByData(r, look);
    }

    /// <summary>
    /// The taker keeps the item for as long as it likes: a new use number makes every return scheduled
    /// so far stale. The item stays in use until the taker returns or destroys it.
    /// </summary>
    public void Hold(EffectItem item)
    {
        if (item.state != EffectItem.State.InUse) return;
        item.use++;
    }

    /// <summary>Returns the current use of an item (at once, or after its closing state).</summary>
    public void Cycle(EffectItem? go)
    {
        if (go is null) return;
        Cycle(go, go.use);
    }

    /// <summary>Returns one use of an item; a stale <paramref name="use"/> does nothing.</summary>
    public void Cycle(EffectItem? go, int use)
    {
        if (go is null || go.use != use || go.state != EffectItem.State.InUse) return;
        var row = go.effectData;
        if (row is null || row.cycle_time == 0)
        {
            CycleExcute(go);
            return;
        }
        go.state = EffectItem.State.Returning;
        if (!string.IsNullOrEmpty(row.cycle_animat) && go.go.Exists()) go.FirstAnimator()?.Play(row.cycle_animat, 0, 0f);
        Schedule(go, row.cycle_time, true);
    }

    private void Schedule(EffectItem item, float delay, bool delayed)
    {
        _due.Add(new Due { item = item, use = item.use, at = Time.timeAsDouble + delay, delayed = delayed });
        if (_ticking) return;
        var hub = Engine.Instance;
        if (hub is null) return;
        hub.addUpdate(this);
        _ticking = true;
    }

    /// <summary>Returns whatever has come due.</summary>
    public void Update()
    {
        double now = Time.timeAsDouble;
        for (int i = 0; i < _due.Count; i++)
        {
            var d = _due[i];
            if (d.at > now) continue;
            _due[i] = _due[^1];
            _due.RemoveAt(_due.Count - 1);
            i--;
            if (d.item.use != d.use) continue;
            if (d.delayed)
            {
                if (d.item.state == EffectItem.State.Returning) CycleExcute(d.item);
            }
            else Cycle(d.item, d.use);
        }
    }

    /// <summary>Leaving a battle: pending returns are dropped, as timers are.</summary>
    public void ClearUpdate()
    {
        _due.Clear();
        Engine.Instance?.removeUpdate(this);
        _ticking = false;
    }

    public int PendingCount => _due.Count;

    public void CycleExcute(EffectItem? go)
    {
        if (go is null || go.state == EffectItem.State.Idle) return;
        go.state = EffectItem.State.Idle;
        if (!go.go.Exists()) return;
        go.go!.transform.SetParent(null, true);
        go.go.SetActive(false);
        if (_poo.TryGetValue(go.URL, out var idle)) idle.Enqueue(go);
    }

    /// <summary>Forgets every idle effect (their objects stay, inactive).</summary>
    public void Clear()
    {
        _poo.Clear();
        _made.Clear();
    }

    [ThreadStatic] private static List<TrailRenderer>? t_trails;

    public static void ClearTrail(GameObject? go)
    {
        if (go is null) return;
        var trails = t_trails ??= new List<TrailRenderer>();
        trails.Clear();
        go.GetComponentsInChildren(true, trails);
        for (int i = 0; i < trails.Count; i++) trails[i].Clear();
        trails.Clear();
    }
}
