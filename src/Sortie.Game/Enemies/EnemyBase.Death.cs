/*
 * Takes an enemy out of play and carries out what its table row asks for at death. DeadHandle is
 * the way in for a kill and passes the row's action to Dead, while SetOutOfView enters Dead
 * directly. Dead strips the enemy of buffs, blood bar and shoot points, runs the death actions and
 * effects if the reason is DEAD, then destroys it, pools it or leaves it lingering. A death action
 * can book a later call of Dead with another action number, so Dead may run more than once in a
 * life.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>How an enemy leaves play: death by damage, removal, the row's death actions and effects.</summary>
public partial class EnemyBase
{
    /// <summary>
    /// Matched with the first entry of a death action in the row. A number without a case in
    /// RunDeadAction, such as 3, does nothing.
    /// </summary>
    public const int DEAD_SHOW_PART = 1;
    public const int DEAD_PLAY_STATE = 2;
    public const int DEAD_BULLET = 4;
    public const int DEAD_CLEAR_BULLETS = 5;
    public const int DEAD_EVENT = 6;
    public const int DEAD_CLEAR_SCREEN = 7;
    public const int DEAD_SHAKES = 8;
    public const int DEAD_REMOVE_LATER = 9;
    public const int DEAD_SOUND = 10;

    /// <summary>
    /// Death by damage. Runs once per life: a lingering dead enemy caught by a later clear-all or hit
    /// does not die again (no second kill talent, sound, death actions or "ENEMY_DEAD").
    /// </summary>
    public void DeadHandle(int damageType)
    {
        if (_deadHandled) return;
        // Set before the work below, so that a call coming back here from an effect or event
        // returns at once.
        _deadHandled = true;
        curHP = 0;
        PlayDeadMusic();
        CreateDeadKeepEffect();
        BattleContext.Current.Model.ExcuteEffect(3, KillParam(damageType));
        SetStatus(STATE_DEAD);
        // Comes last because action 1 pools the enemy and action 2 destroys it, while the steps
        // above still need it.
        Dead(RemoveEnemyReson.DEAD, Row.dead_action);
    }

    // The kill as the talents' effects are told of it (the enemy, the damage type): one list per enemy,
    // filled again at each death, as no effect keeps it past its call.
    private List<object>? _killParam;
    /// <summary>
    /// Boxed once, so that reporting a kill with one of these types allocates nothing.
    /// </summary>
    private static readonly object[] BoxedDamageTypes = [0, 1, 2, 3, 4, 5, 6, 7];

    private List<object> KillParam(int damageType)
    {
        var list = _killParam ??= new List<object>(2) { this, BoxedDamageTypes[0] };
        // A type outside the table is still passed on, boxed anew: 3 uses the shared object, 9
        // makes a new one.
        list[1] = damageType >= 0 && damageType < BoxedDamageTypes.Length ? BoxedDamageTypes[damageType] : damageType;
        return list;
    }

    public void SetDead() => DeadHandle(0);

    /// <summary>
    /// The reason is not DEAD, so the row's death actions and effects are left out; action 1 pools
    /// the enemy.
    /// </summary>
    public void SetOutOfView() => Dead(RemoveEnemyReson.OUT_OF_VIEW, 1);

    public virtual void Dead(RemoveEnemyReson reson, int action)
    {
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ENEMY_DEAD, this);
        _buffControl.Clear();
        if (_blood is not null)
        {
            BattleContext.Current.BloodBars.Cycle(_blood);
            _blood = null;
        }
        foreach (var sp in _shootpoints) sp.Cancel();
        RetirePoints();
        _shootpoints.Clear();
        RecoverColor();
        if (reson == RemoveEnemyReson.DEAD)
        {
            // Runs before the switch below, because the actions and effects use the model and
            // position that pooling or destroying takes away.
            DeadAction(action);
            CreateDeadEffect(action);
        }
        switch (action)
        {
            case 2:
                _life++;
                KillOwnWork();
                ReleaseModelEffects();
                Objects.Destroy(gameObject);
                break;
            case 1:
                // The life number moves on before the enemy is pooled, so that callbacks bound to
                // the ended life do not act on the next one.
                _life++;
                KillOwnWork();
                ReleaseModelEffects();
                if (_deadKeepEffect is not null)
                {
                    EffectPool.Instance.Cycle(_deadKeepEffect);
                    _deadKeepEffect = null;
                }
                // Shakes still waiting would otherwise go off in the enemy's next life.
                _shakeInfos = null;
                EnemyFactory.Instance.Cycle(this);
                break;
            default:
                // The enemy lingers: it is not removed from the actors and its life timers keep
                // running, so a booked DEAD_PLAY_STATE or DEAD_REMOVE_LATER step can finish the
                // death.
                return;
        }
        Battle.Actors.RemoveEnemy(this, reson);
    }

    /// <summary>
    /// Each entry reads kind, trigger, arguments, and runs only when its trigger equals the action.
    /// The entry "2", "0", "die", "1.5", "1" answers action 0: it plays the state "die" and calls
    /// Dead with action 1 after 1.5 s.
    /// </summary>
    public void DeadAction(int action)
    {
        var row = Row;
        var list = row.dead_info;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || e.Count < 2) continue;
            // An entry that is too short or has an unreadable trigger is passed over silently;
            // only one meant for this action is worth an error.
            if (!TryInt(e[1], out int trigger) || trigger != action) continue;
            if (!TryInt(e[0], out int kind))
            {
                BadEntry(i, "kind");
                continue;
            }
            // Caught entry by entry, so that a missing or malformed argument costs one action and
            // the rest still run.
            try
            {
                RunDeadAction(kind, e);
            }
            catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException or OverflowException)
            {
                BadEntry(i, ex.Message);
            }
        }
        if (!CanEffectAffix()) return;
        var affix = AffixManager.Instance;
        if (affix.HasType(AffixManager.TYPE_DEAD_BULLET)) CreateBullet((uint)affix.GetValueByType(AffixManager.TYPE_DEAD_BULLET));
        if (affix.HasType(AffixManager.TYPE_DEAD_BOOM)) CreateBullet((uint)affix.GetValueByType(AffixManager.TYPE_DEAD_BOOM));
    }

    private void BadEntry(int index, string what) =>
        DebugLog.Error($"monster {monsterVo!.id}: death action {index} cannot be read ({what}); skipped");

    private void RunDeadAction(int kind, List<string> e)
    {
        switch (kind)
        {
            case DEAD_SHOW_PART:
            {
                var part = _model?.transform.Find(e[2]);
                part?.gameObject.SetActive(ReadBool(e[3]));
                break;
            }
            case DEAD_PLAY_STATE:
            {
                string state = e[2];
                if (e.Count >= 6)
                {
                    float v = AnalyzeConfig.GetValueByInfo(MonsterDataExtend.GetFloatList(e[5], ','), 0, 1f, -1f);
                    // The number becomes part of the state name, so it is written without regard
                    // to the machine's culture: "die" and 2 give "die2".
                    state += v.ToString(CultureInfo.InvariantCulture);
                }
                float delay = Float(e[3]);
                int follow = Int(e[4]);
                _model?.GetComponent<Animator>()?.Play(state, 0, 0f);
                // Dead then runs with the follow number, so entries and effects triggered by that
                // number take their turn too.
                AddLifeTimer(delay, () => Dead(RemoveEnemyReson.DEAD, follow));
                break;
            }
            case DEAD_BULLET:
                CreateBullet(uint.Parse(e[2], NumberStyles.Integer, CultureInfo.InvariantCulture));
                break;
            case DEAD_CLEAR_BULLETS:
                BulletFactory.Instance.DeadBulletByOwner(this, false);
                break;
            case DEAD_EVENT:
                Battle.Director.PlayEvent();
                break;
            case DEAD_CLEAR_SCREEN:
                Battle.Camera.Shake(0.3f, 3f, false);
                // the clear belongs to the scene, not to this life: it runs even when the enemy is pooled meanwhile
                TimerManager.Instance.AddOnce(0.2f, () => Battle.Actors.ClearEnemy());
                break;
            case DEAD_SHAKES:
            {
                var parts = e[2].Trim('[', ']').Split(',');
                _shakeInfos = new List<ShakeInfo>();
                _shakeTime = 0;
                // Reads triples of start time, duration and strength: "[0,0.2,1,0.5,0.3,2]" gives
                // a shake at 0 s and another at 0.5 s. Leftover values that do not fill a triple
                // are ignored.
                for (int j = 0; j + 2 < parts.Length; j += 3)
                    _shakeInfos.Add(new ShakeInfo { time = Float(parts[j]), shakeTime = Float(parts[j + 1]), strength = Float(parts[j + 2]) });
                break;
            }
            case DEAD_REMOVE_LATER:
                AddLifeTimer(Float(e[2]), () => Battle.Actors.RemoveEnemy(this, RemoveEnemyReson.DEAD));
                break;
            case DEAD_SOUND:
                SoundManager.Instance.PlayEffectAudio(e[2], false);
                break;
        }
    }

    /// <summary>
    /// Null counts as unreadable and gives false.
    /// </summary>
    private static bool TryInt(string? s, out int v) => int.TryParse(s?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Unlike TryInt, this and Float throw on bad text; DeadAction catches that and logs the entry.
    /// </summary>
    private static int Int(string s) => int.Parse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    public virtual void CreateDeadEffect(int action)
    {
        var list = Row.dead_effect;
        // The list holds triples of trigger, mode and path. Mode 1 hangs the effect on the model,
        // mode 0 leaves it in the world where the enemy was.
        for (int i = 0; i + 2 < list.Count; i += 3)
        {
            if (!TryInt(list[i], out int trigger) || trigger != action) continue;
            if (!TryInt(list[i + 1], out int mode)) continue;
            string path = list[i + 2];
            if (mode == 1 && _model is not null)
            {
                var fx = EffectPool.Instance.GetEffect(path, _model.transform, false, true, false, 0);
                if (fx?.go is { } go)
                {
                    MonsterDataExtend.Reset(go.transform);
                    // The use number is stored with the item because a pooled effect may end and
                    // be handed out again before this enemy is released.
                    _modelEffects.Add((fx, fx.use));
                }
            }
            else if (mode == 0)
            {
                var holder = (_modelParent ?? gameObject).transform;
                // Not tracked, since it does not hang on the model and need not be detached when
                // the model is released.
                EffectPool.Instance.GetEffect(path, holder.position, holder.rotation, true, false, 0);
            }
        }
    }

    private void ReleaseModelEffects()
    {
        var pool = EffectPool.Instance;
        // An effect is returned only if its use number is unchanged and it still hangs below this
        // model. Otherwise the item may already serve another holder, and returning it would take
        // it away from there.
        foreach (var (item, use) in _modelEffects)
            if (item.use == use && item.go.Exists() && _model is not null && item.go!.transform.IsChildOf(_model.transform))
                pool.CycleExcute(item);
        _modelEffects.Clear();
    }

    public void CreateBullet(uint id)
    {
        var row = DataCenter.Instance.getSysVoByID<SysBulletData>(id);
        // An id without a bullet row creates nothing.
        if (row is null) return;
        BulletFactory.Instance.GetBullet(null, row, GetGroupType(), Row.damage, null, ModelPosition(), 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
    }

    public void PlayDeadMusic()
    {
        var list = Row.dead_music;
        if (list.Count == 0) return;
        SoundManager.Instance.PlayEffectAudio(list[CombatRandom.Source.Range(0, list.Count)], false);
    }

    public void CreateDeadKeepEffect()
    {
        var path = Row.dead_keep_effect;
        if (string.IsNullOrEmpty(path)) return;
        // An effect still held from before is switched on again, so the enemy never holds two.
        if (_deadKeepEffect?.go is { } held)
        {
            held.SetActive(true);
            return;
        }
        var holder = (_modelParent ?? gameObject).transform;
        _deadKeepEffect = EffectPool.Instance.GetEffect(path, holder.position, holder.rotation, false, false, 0);
        // Keeps the world position while attaching, so the effect stays where it was placed and
        // then moves with the enemy.
        _deadKeepEffect?.go?.transform.SetParent(Trans, true);
    }

    public void ShakeHandle()
    {
        if (_shakeInfos is null) return;
        _shakeTime += Time.deltaTime;
        // Backwards, so that RemoveAt does not shift entries still to be checked. Removal makes
        // each shake fire once; if a long frame reaches several, the last listed goes first.
        for (int i = _shakeInfos.Count - 1; i >= 0; i--)
        {
            var s = _shakeInfos[i];
            if (_shakeTime < s.time) continue;
            Battle.Camera.Shake(s.shakeTime, s.strength, false);
            _shakeInfos.RemoveAt(i);
        }
    }
}
