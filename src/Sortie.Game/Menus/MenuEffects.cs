using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>
/// What the menu screens take of the effect pool: a pointing hint or a one-shot effect by resource
/// path, and giving it back. The combat folder's pool answers it once it lands.
/// </summary>
public interface IMenuEffectPool
{
    /// <summary>An active effect object of that resource; with <paramref name="setcycleTime"/> it returns by itself after its play time.</summary>
    GameObject? GetEffect(string path, bool setcycleTime);

    /// <summary>Gives an effect back at once; nothing for null.</summary>
    void Cycle(GameObject? effect);
}

/// <summary>
/// The menu's effects until the combat effect pool lands: each effect is a copy of its resource,
/// made when asked and destroyed when given back (or after its play time when timed). Says once
/// that the pool is not built yet.
/// </summary>
public sealed class MenuEffectStandIn : IMenuEffectPool
{
    private readonly NotBuiltYet _log = new();

    public static IMenuEffectPool Current
    {
        get => Run.Current.Service<Holder>().pool ??= new MenuEffectPool();
        set => Run.Current.Service<Holder>().pool = value;
    }

    public sealed class Holder
    {
        public IMenuEffectPool? pool;
    }

    public GameObject? GetEffect(string path, bool setcycleTime)
    {
        _log.Say("EffectPool.GetEffect");
        if (ResourcesManager.GetRes(path) is not GameObject template) return null;
        var copy = Objects.Instantiate(template);
        copy.SetActive(true);
        float playTime = setcycleTime ? DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysEffectData>(Id(path))?.play_time ?? 0f : 0f;
        if (playTime > 0) TimerManager.Instance.AddOnce(playTime, () => Cycle(copy));
        return copy;
    }

    public void Cycle(GameObject? effect)
    {
        _log.Say("EffectPool.Cycle");
        if (effect.Exists()) Objects.Destroy(effect!);
    }

    private static uint Id(string path)
    {
        var rows = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysEffectData>();
        if (rows is null) return 0;
        foreach (var row in rows.Values)
            if (row.url == path) return row.unikey;
        return 0;
    }
}
