/*
 * Runs the shared life of a buff. Start takes the row, owner and giver, borrows effects from the
 * pool and notes the battle clock; Update keeps the visual on the owner and calls Dispose when the
 * time is up; Dispose gives the effects back. Clean must come after Dispose, because it drops the
 * effect references without returning them. Subclasses call the base Start first and then adjust
 * _endTime or the owner's state.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>A timed state on an actor: a visual that follows it, an environment effect, a duration on the battle clock.</summary>
public class BuffBase
{
    protected SysBuffData _buffData = null!;
    protected FightActorBase _owner = null!;
    protected FightActorBase? _giver;
    /// <summary>
    /// A length counted from _startTime, not a moment on the clock.
    /// </summary>
    protected float _endTime;
    protected float _startTime;
    protected EffectItem? _effect;
    /// <summary>
    /// The effect's use number when it was borrowed; CycleEffect hands this number back with the
    /// effect.
    /// </summary>
    protected int _effectUse;
    protected bool _followRotation;
    protected EffectItem? _environmentEffect;
    protected int _environmentUse;
    protected string _resourceURL = "";

    public SysBuffData buffData => _buffData;
    public float duration => _endTime;
    public EffectItem? Visual => _effect;

    protected static IBattleClock Clock => BattleContext.Current.Clock;

    protected bool OwnerIsMecha => ReferenceEquals(_owner, API.CurrentMecha);
    protected bool GiverIsMecha => _giver is not null && ReferenceEquals(_giver, API.CurrentMecha);

    public virtual bool Update()
    {
        if (_effect?.go is { } go && _owner.Exists())
        {
            var model = _owner.Model?.transform ?? _owner.transform;
            go.transform.position = model.position;
            if (_followRotation) go.transform.rotation = model.rotation;
        }
        // The comparison is strict: started at 10 with length 5, the buff ends on the first update
        // after 15, not at 15 itself.
        if (Clock.fightTime - _startTime > _endTime)
        {
            Dispose();
            return true;
        }
        return false;
    }

    public virtual void Start(SysBuffData sysBuffData, FightActorBase owner, FightActorBase? giver)
    {
        _buffData = sysBuffData;
        _owner = owner;
        _giver = giver;
        _startTime = Clock.fightTime;
        _endTime = sysBuffData.time;
        _resourceURL = GetResURL();
        if (_resourceURL.Length > 0)
        {
            _effect = EffectPool.Instance.GetEffect(_resourceURL, false, false, 0);
            if (_effect?.go is { } go)
            {
                _effectUse = _effect.use;
                // Only a waiting place; the first Update moves the visual to the owner.
                go.transform.position = new Vector3(0, 0, -40);
                go.transform.localScale = Vector3.One * owner.GetBodyRatio();
            }
        }
        if (!string.IsNullOrEmpty(sysBuffData.environment))
        {
            _environmentEffect = EffectPool.Instance.GetEffect(sysBuffData.environment, true, false, 0);
            _environmentUse = _environmentEffect?.use ?? 0;
        }
    }

    public string GetResURL()
    {
        // A monster whose id is in the row's empty list gets no visual, but the buff still runs.
        if (_owner.GetVo() is MonsterVo { sysMonsterData: { } m } && _buffData.empty.Contains(m.id)) return "";
        return _buffData.resourceID;
    }

    public virtual void Dispose() => CycleEffect();

    /// <summary>
    /// Back to the state of a new buff of its kind, for its next start from the pool: every field a
    /// start or a life sets. A kind with fields of its own adds them.
    /// </summary>
    internal virtual void Clean()
    {
        _buffData = null!;
        _owner = null!;
        _giver = null;
        _endTime = 0;
        _startTime = 0;
        _effect = null;
        _effectUse = 0;
        _followRotation = false;
        _environmentEffect = null;
        _environmentUse = 0;
        _resourceURL = "";
    }

    /// <summary>Renewal: only a longer row restarts the buff; nothing is applied again.</summary>
    public virtual void Reset(SysBuffData sysBuffData)
    {
        float now = Clock.fightTime;
        // Started at 10 with length 8, a buff has 3 left at 15: a row of 3 changes nothing, while
        // a row of 5 makes it run until 20.
        float left = _endTime - (now - _startTime);
        if (sysBuffData.time <= left) return;
        _buffData = sysBuffData;
        _startTime = now;
        _endTime = sysBuffData.time;
    }

    public virtual void ChangeOwner(FightActorBase fightActorBas) => _owner = fightActorBas;

    public virtual void EffectHandle() { }

    public void CycleEffect()
    {
        if (_effect is not null) EffectPool.Instance.Cycle(_effect, _effectUse);
        if (_environmentEffect is not null) EffectPool.Instance.Cycle(_environmentEffect, _environmentUse);
        // Clearing both references makes a second call do nothing, so no effect is returned twice.
        _effect = null;
        _environmentEffect = null;
    }

    public void ShowEffect(bool value) => _effect?.go?.SetActive(value);

    protected float Number(int index, float fallback)
    {
        var v = _buffData.value;
        if (string.IsNullOrEmpty(v)) return fallback;
        // A value without a leading bracket is a single number: "12" gives 12 for index 0 and the
        // fallback for index 1. Empty, too short or unreadable values give the fallback as well.
        if (v[0] != '[')
            return index == 0 && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ? x : fallback;
        try
        {
            var list = MonsterDataExtend.GetFloatList(v, ',');
            return list is not null && index < list.Count ? list[index] : fallback;
        }
        catch (FormatException)
        {
            DebugLog.Error($"Buff {_buffData.unikey}: value \"{v}\" does not parse");
            return fallback;
        }
    }
}
