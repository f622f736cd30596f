/*
 * Shields its owner until the shield points or the time run out. Dispose plays the closing state
 * and a sound, and destroys the visual a second later; _ended lets that happen once per life.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>Type 7: an enemy's shield that ends when its shield points are gone, with a "Close" state.</summary>
public sealed class BuffProtectSector1 : BuffBase
{
    public Animator? _animator;
    private bool _ended;

    public override void Start(SysBuffData row, FightActorBase owner, FightActorBase? giver)
    {
        base.Start(row, owner, giver);
        owner.SetProtect(true, _effect?.go);
        owner.shieldInfo = row.other;
        _animator = _effect?.go?.GetComponentInChildren<Animator>(true);
    }

    public override bool Update()
    {
        if (_owner.shield <= 0)
        {
            // Taken before Dispose clears _effect, so the closing visual can still be moved onto
            // the owner's model.
            var go = _effect?.go;
            Dispose();
            if (go is not null && _owner.Model is { } m) go.transform.SetParent(m.transform, true);
            return true;
        }
        return base.Update();
    }

    public override void Dispose()
    {
        if (_ended) return;
        _ended = true;
        _animator?.Play("Close", 0, 0f);
        if (_effect?.go is { } go) Objects.Destroy(go, 1f);
        // Dropped before CycleEffect so that a visual about to be destroyed is not returned to the
        // pool.
        _effect = null;
        CycleEffect();
        _owner.SetProtect(false, null);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_dunpo1", false);
    }

    internal override void Clean()
    {
        base.Clean();
        _animator = null;
        _ended = false;
    }
}
