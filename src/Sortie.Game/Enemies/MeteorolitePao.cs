using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;

namespace Sortie.Game.Enemies;

/// <summary>
/// A meteorite carrying a turret: drifts with the scroll and fires every frame from the turret, which
/// either follows the player's mecha or spins. The factory never makes one (type 3 rows are plain
/// controlled enemies); code that wants one adds the component itself.
/// </summary>
public class MeteorolitePao : EnemyBase
{
    public const int SUB_TYPE_FOLLOW = 0;
    public const int SUB_TYPE_ROTATION = 1;

    protected Transform? _paoGo;
    protected Transform? _modelTransform;
    protected Vector3 _randomAngule;

    public Transform? Pao => _paoGo;

    private static IRandomSource Random => CombatRandom.Source;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        _paoGo = _model?.transform.Find("enemy_pao");
        _modelTransform = _model?.transform.Find("meteorolite");
        if (_paoGo is null) DebugLog.Warning($"MeteorolitePao: monster {monsterVo?.id} has no child \"enemy_pao\"; its turret does not turn");
    }

    public override Transform? GetShootPoint(int index) =>
        _model?.transform.Find("enemy_pao/shootpoint_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override void ReNew()
    {
        base.ReNew();
        SetRandomPos();
        SetStatus(STATE_ATTACK_HIT_BEHIT);
    }

    /// <summary>Draws a spawn point across the top; a point near another meteorite is refused nine times, the tenth is taken.</summary>
    public void SetRandomPos()
    {
        Vector3 at = Vector3.Zero;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            at = new Vector3(15f * Random.Range(-1f, 1f), 0, 23);
            if (attempt == 9 || !Meteorolite.Crowded(this, at)) break;
        }
        transform.position = at;
    }

    protected override void Update()
    {
        base.Update();
        if (DisAbleUpdate() || !gameObject.activeSelf) return;
        float dt = Time.deltaTime;
        transform.position += BattleContext.Current.Director.DropSpeed * dt;
        ShootPointHandle();
        if (_paoGo is null) return;
        switch (Row.sub_type)
        {
            case SUB_TYPE_FOLLOW:
                if (BattleContext.Current.Mecha is { } mecha && mecha.transform.Exists()) _paoGo.LookAt(mecha.transform);
                break;
            case SUB_TYPE_ROTATION:
                _paoGo.Rotate(new Vector3(0, 60f * dt, 0), Space.Self);
                break;
        }
    }
}
