using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 13: carries a linked enemy at an offset under its model; any end of the linked enemy kills
/// the carrier. A carrier killed leaves its linked enemy alive while it lingers, but once the carrier
/// goes to the pool or is destroyed the linked enemy leaves first, so it never wakes inside a pooled
/// carrier's next life.
/// </summary>
public sealed class AIControlRelateLive : AIControlBase
{
    private EnemyBase? _relateEnemyBase;
    private int _relateLife;
    private MyEventDispatcher.CallBack? _listener;

    public AIControlRelateLive(AIControlEnemy actor) : base(actor) { }

    public EnemyBase? Linked => _relateEnemyBase;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        uint id = ParamUInt(0);
        var offset = new Vector3(ParamFloat(1), ParamFloat(2), ParamFloat(3));
        _relateEnemyBase = EnemyFactory.Instance.GetEnemy(id, null, null, null, Vector3.Zero, false, null);
        if (_relateEnemyBase is null) return;
        _relateLife = _relateEnemyBase.Life;
        var parent = (actor.Model ?? actor.gameObject).transform;
        _relateEnemyBase.transform.SetParent(parent, false);
        _relateEnemyBase.transform.localPosition = offset;
        _listener = EnemyDead;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _listener);
    }

    private bool LinkedAlive => _relateEnemyBase is not null && _relateEnemyBase.IsLife(_relateLife);

    public void EnemyDead(MyEvent e)
    {
        if (!ReferenceEquals(e.data, _relateEnemyBase)) return;
        BattleContext.Current.Camera.Shake(0.3f, 3f, false);
        RemoveListener();
        if (Alive) actor.SetDead();
        if (_relateEnemyBase.Exists()) _relateEnemyBase!.transform.SetParent(null, true);
    }

    private void RemoveListener()
    {
        if (_listener is null) return;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _listener);
        _listener = null;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        RemoveListener();
        bool carrierGone = action == 1 || action == 2;
        if ((reson != RemoveEnemyReson.DEAD || carrierGone) && LinkedAlive) _relateEnemyBase!.SetOutOfView();
    }
}
