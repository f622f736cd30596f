/*
 * Shields its owner until the shield points or the time run out. Update compares the points with
 * _oldShiled to play the hit state, and Dispose plays the death state and destroys the visual a
 * second later.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>Type 8: a boss shield; hit and death states.</summary>
public sealed class BuffProtectBossSector1 : BuffBase
{
    public Animator? _animator;
    public float _oldShiled;
    private bool _ended;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        owner.SetProtect(true, _effect?.go);
        _oldShiled = owner.shield;
        owner.shieldInfo = row.other;
        _animator = _effect?.go?.GetComponentInChildren<Animator>(true);
        if (_effect?.go is { } go) go.transform.localScale = Vector3.One * owner.GetBodyRatio();
    }

    public override bool Update()
    {
        if (_owner.shield <= 0)
        {
            // Taken before Dispose clears _effect, so the visual can still be moved onto the model
            // for its last second.
            var go = _effect?.go;
            Dispose();
            if (go is not null && _owner.Model is { } m) go.transform.SetParent(m.transform, true);
            return true;
        }
        if (_owner.shield != _oldShiled)
        {
            _oldShiled = _owner.shield;
            _animator?.Play("boss_dun_hit1", 0, 0f);
        }
        return base.Update();
    }

    public override void Dispose()
    {
        if (_ended) return;
        _ended = true;
        _animator?.Play("boss_dun_death", 0, 0f);
        if (_effect?.go is { } go) Objects.Destroy(go, 1f);
        // The visual is being destroyed, so it must not go back to the pool; CycleEffect then
        // returns just the environment effect.
        _effect = null;
        CycleEffect();
        _owner.SetProtect(false, null);
    }

    internal override void Clean()
    {
        base.Clean();
        _animator = null;
        _oldShiled = 0;
        _ended = false;
    }
}
