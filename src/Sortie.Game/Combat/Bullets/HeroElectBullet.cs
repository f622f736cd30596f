/*
 * Hits enemies through lightning links instead of the base hit test. SetInfo builds the links on
 * first use, and for each life empties the shared target list and starts listening for enemy
 * deaths. TestHit then runs the links in order. Dead stops the listening and hides the link
 * objects, while OnDestroy destroys them.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Kind 8: lightning links from the bullet to nearby enemies, each hitting on its own cooldown. The links
/// and their beam and flare objects are made once per object from the first row's <c>ai_data[0]</c>
/// ([links, squared range, cd, show time, type]); the held targets are shared between the links and lose
/// enemies that die.
/// </summary>
public class HeroElectBullet : BulletControlBase
{
    protected List<HeroElectItem>? _electItems;
    /// <summary>
    /// One list handed to each link, so that a link's search can pass over enemies another link
    /// holds.
    /// </summary>
    protected List<FightActorBase>? _targetList;
    private MyEventDispatcher.CallBack? _enemyDead;
    private bool _listening;

    public IReadOnlyList<HeroElectItem> Links => (IReadOnlyList<HeroElectItem>?)_electItems ?? Array.Empty<HeroElectItem>();
    public IReadOnlyList<FightActorBase> Held => (IReadOnlyList<FightActorBase>?)_targetList ?? Array.Empty<FightActorBase>();

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        if (_electItems is null)
        {
            _electItems = new List<HeroElectItem>();
            _targetList = new List<FightActorBase>();
            var p = bulletData.ai_data.Count > 0 ? bulletData.ai_data[0] : null;
            // With fewer than five values the link list stays empty: the bullet still flies, but
            // TestHit has nothing to run.
            if (p is null || p.Count < 5)
                DebugLog.Error($"Bullet {bulletData.unikey}: lightning needs ai_data[0] = [links, squared range, cd, show time, type]; it has no links");
            else
                for (int i = 0; i < (int)p[0]; i++)
                    _electItems.Add(new HeroElectItem(this, _targetList, p[1], p[2], p[3], (uint)p[4]));
        }
        _targetList!.Clear();
        // Kept in a field so that adding and removing the listener use the same delegate.
        _enemyDead ??= EnemyDead;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _enemyDead);
        _listening = true;
    }

    public void EnemyDead(MyEvent e)
    {
        // Takes the dead enemy out of the list from which links draw their random fallback target.
        if (e.data is FightActorBase dead) _targetList?.Remove(dead);
    }

    public override void TestHit()
    {
        if (_electItems is null) return;
        // _isDead is checked before each link, since a hit by one link may end the bullet.
        for (int i = 0; i < _electItems.Count && !_isDead; i++) _electItems[i].TestHit();
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        // The caller's showDeadEffect is not passed on; the row's dead_effect serves as the links'
        // flare instead.
        base.Dead(cycle, false);
        StopListening();
        if (_electItems is null) return;
        for (int i = 0; i < _electItems.Count; i++) _electItems[i].Dead();
    }

    private void StopListening()
    {
        // Makes a second call harmless, as when OnDestroy follows Dead.
        if (!_listening || _enemyDead is null) return;
        _listening = false;
        if (CommonDispatcher.HasInstance) CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _enemyDead);
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (_electItems is not null)
            for (int i = 0; i < _electItems.Count; i++) _electItems[i].Destroy();
        base.OnDestroy();
    }
}
