/*
 * Breaks parts of an enemy as its hit points fall and flashes the parts that remain. Init collects
 * the part transforms, their renderers and the thresholds. Update leads to CheckPhase, which uses
 * up at most one threshold a call and has DeadPart move a part from the live list to the dead one.
 * BeHitEffect tweens the emission colour of the live renderers, and HitComplete brings back the
 * enemy's original colour. A broken part's renderer leaves the shared list, so later flashes pass
 * it by.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 19: one random live part breaks each time the hit points fall to the next threshold; hit
/// flashes go to the live parts. A threshold is used up before its part is drawn, and with no live
/// part left nothing breaks.
/// </summary>
public sealed class AIControlCrashPart : AIControlBase
{
    public const string DEATH_EFFECT = "Effect/death/enemy_death_04";
    public const string DEATH_SOUND = "Music/Effect/barrage_boss_part_dead";
    private readonly List<Transform> _allPart = new();
    private readonly List<Transform> _liveparts = new();
    private readonly List<Renderer> _livemeshs = new();
    private readonly List<Transform> _deadparts = new();
    private readonly List<float> _phaseInfos = new();
    private Action? _hitComplete;

    public AIControlCrashPart(AIControlEnemy actor) : base(actor) { }

    public IReadOnlyList<Transform> LiveParts => _liveparts;
    public IReadOnlyList<Transform> DeadParts => _deadparts;
    public IReadOnlyList<float> Thresholds => _phaseInfos;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        if (param is null || param.Count == 0) throw new FormatException($"AIControlCrashPart of monster {actor.monsterVo?.id}: the threshold entry is missing");
        // The last entry holds the thresholds, so the loop stops one short of it. Entries "a", "b"
        // and "70,40" give two parts and the thresholds 0.7 and 0.4; a piece that is not a number
        // is skipped.
        for (int i = 0; i < param.Count - 1; i++)
        {
            var part = ChildOrSelf(ParamText(i));
            _liveparts.Add(part);
            _allPart.Add(part);
            var mesh = FindChild(part, "live_mesh")?.gameObject.GetComponent<Renderer>();
            if (mesh is not null) _livemeshs.Add(mesh);
        }
        foreach (var v in ParamText(param.Count - 1).Split(','))
            if (float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float p)) _phaseInfos.Add(p / 100f);
        RecoverAllMesh();
    }

    /// <summary>
    /// The deep search runs only when the direct path finds nothing.
    /// </summary>
    private static Transform? FindChild(Transform part, string name) => part.Find(name) ?? part.FindDeep(name);

    public void RecoverAllMesh()
    {
        foreach (var r in _livemeshs) r.material.SetColor("_EmissionColor", actor.originalColor);
    }

    public override void Update()
    {
        if (actor.CanAttack()) CheckPhase();
    }

    public void CheckPhase()
    {
        float r = actor.maxHP > 0 ? actor.curHP / actor.maxHP : 0f;
        // The first entry in list order that the ratio has reached is removed, and the return ends
        // the loop over the changed list. With thresholds 0.7 and 0.4 and a ratio of 0.35, this
        // call uses 0.7 and the next one uses 0.4.
        for (int i = 0; i < _phaseInfos.Count; i++)
        {
            if (r > _phaseInfos[i]) continue;
            float threshold = _phaseInfos[i];
            _phaseInfos.RemoveAt(i);
            DeadPart(threshold);
            return;
        }
    }

    public void DeadPart(float threshold)
    {
        if (_liveparts.Count == 0) return;
        var part = _liveparts[CombatRandom.Source.Range(0, _liveparts.Count)];
        _liveparts.Remove(part);
        DeadHandle(part, true);
        _deadparts.Add(part);
        if (FindChild(part, "live_mesh")?.gameObject.GetComponent<Renderer>() is { } mesh)
        {
            mesh.material.SetColor("_EmissionColor", actor.originalColor);
            _livemeshs.Remove(mesh);
        }
        if (FindChild(part, "effectPoint") is { } point)
        {
            var fx = EffectPool.Instance.GetEffect(DEATH_EFFECT, true, false, 0);
            if (fx?.go is { } go)
            {
                go.transform.SetParent(point, false);
                MonsterDataExtend.Reset(go.transform);
            }
        }
        BattleContext.Current.Camera.Shake(0.3f, 1f, false);
        // The upper bound is exclusive, so the sound name ends in 1 to 5.
        SoundManager.Instance.PlayEffectAudio(DEATH_SOUND + CombatRandom.Source.Range(1, 6).ToString(CultureInfo.InvariantCulture), false);
    }

    public void DeadHandle(Transform part, bool dead)
    {
        FindChild(part, "live_mesh")?.gameObject.SetActive(!dead);
        FindChild(part, "dead_mesh")?.gameObject.SetActive(dead);
    }

    public override void BeHitEffect(Color color)
    {
        // Kept after the first hit so that later flashes share one delegate. The life check
        // matters because a tween may end after the enemy has gone into another life.
        _hitComplete ??= () => { if (Alive) HitComplete(); };
        for (int i = 0; i < _livemeshs.Count; i++)
        {
            var r = _livemeshs[i];
            if (!r.Exists() || !r.gameObject.activeInHierarchy) continue;
            // Nothing keeps the flash tweens, so they go back to the tween pool when they end.
            var t = Tweens.Color(r.material, color, 0.1f, "_EmissionColor").SetTarget(actor).SetRecyclable();
            // One callback is enough, since HitComplete goes through the whole renderer list
            // itself.
            if (i == 0) t.OnComplete(_hitComplete);
        }
    }

    public void HitComplete()
    {
        // With hit points left the colour fades back over 0.1; at zero or below it is set at once.
        if (actor.curHP > 0)
        {
            foreach (var r in _livemeshs)
                if (r.Exists()) Tweens.Color(r.material, actor.originalColor, 0.1f, "_EmissionColor").SetTarget(actor).SetRecyclable();
        }
        else RecoverColor();
    }

    public void RecoverColor()
    {
        foreach (var r in _livemeshs)
            if (r.Exists()) r.material.SetColor("_EmissionColor", actor.originalColor);
    }
}
