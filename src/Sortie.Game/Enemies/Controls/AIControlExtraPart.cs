/*
 * Init takes the parameters as pairs of effect path and scale, gets each effect from the pool and
 * hangs it under the model, or under the enemy's own object when there is no model. The dictionary
 * holds the effects by path until Dead gives them back to the pool.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;

namespace Sortie.Game.Enemies;

/// <summary>Control 14: effect objects attached to the model at given scales for the enemy's life.</summary>
public sealed class AIControlExtraPart : AIControlBase
{
    private readonly Dictionary<string, EffectItem> _extraList = new(StringComparer.Ordinal);

    public AIControlExtraPart(AIControlEnemy actor) : base(actor) { }

    public IReadOnlyDictionary<string, EffectItem> Extras => _extraList;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var list = param ?? new List<string>();
        var parent = (actor.Model ?? actor.gameObject).transform;
        // An entry without a partner is ignored: five entries make two pairs.
        for (int i = 0; i + 1 < list.Count; i += 2)
        {
            string path = ParamText(i);
            float scale = ParamFloat(i + 1);
            if (_extraList.ContainsKey(path))
            {
                DebugLog.Warning($"AIControlExtraPart of monster {actor.monsterVo?.id}: effect \"{path}\" is listed twice; the second is left out");
                continue;
            }
            var fx = EffectPool.Instance.GetEffect(path, false, false, 0);
            if (fx?.go is not { } go) continue;
            go.transform.SetParent(parent, false);
            MonsterDataExtend.Reset(go.transform);
            go.transform.localScale = new Vector3(scale, scale, scale);
            _extraList[path] = fx;
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        foreach (var fx in _extraList.Values) EffectPool.Instance.Cycle(fx);
        // Emptied after the return so that a second call does not give the same effects back
        // twice.
        _extraList.Clear();
    }
}
