/*
 * Fires a bullet through a wrapped SkillBulletOwnerPos and lets the actor teleport once while
 * _time lasts. A click start tries the jump at once, and Update tries again at each new press
 * until one lands. TryFlash casts a ray from the camera to find the place, then ends the bullet if
 * the current mecha is an existing hero. The skill runs on until _time is used up, even after the
 * jump.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>16: the actor teleports to a tapped place of the play plane within a time.</summary>
public sealed class SkillFlash : SkillLogicBase
{
    public float _time;
    public bool _hasFlash;
    private readonly SkillBulletOwnerPos _bullet = new();
    private int _bulletOrid = -1;
    [ThreadStatic] private static RaycastHit[]? t_hits;

    /// <summary>The tap's hit buffer, one per thread like the run that uses it.</summary>
    private static RaycastHit[] Hits => t_hits ??= new RaycastHit[8];

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        // The wrapped skill runs the shared start with its effect and sound; calling base.Start
        // here too would play them twice, so the fields are set by hand.
        _bullet.Start(data, actor, unscaleTime, useTypeUi);
        _actor = actor;
        skillData = data;
        _unscaleTime = unscaleTime;
        _useType = useTypeUi;
        if (_bullet.refused) return Refuse("no bullet row");
        if (_bullet._bullet is { } b)
        {
            // The bullet moves with the actor from here on; its orid is kept to recognise it
            // later.
            b.transform.SetParent(actor.transform, true);
            _bulletOrid = b.orid;
        }
        _time = Number(2);
        if (useTypeUi == SkillControl.USE_TYPE_CLICK) TryFlash();
        return true;
    }

    public override bool Update()
    {
        _time -= Time.deltaTime;
        if (_time <= 0) return true;
        if (API.IsBeginClick()) TryFlash();
        return false;
    }

    private void TryFlash()
    {
        // One jump per start; a press that hits nothing leaves _hasFlash false, so the next may
        // still work.
        if (_hasFlash || !_actor.Exists()) return;
        var screen = _useType == SkillControl.USE_TYPE_CLICK ? API.lastClickPos : API.GetClickBeginPos();
        var cam = Camera.main;
        if (cam is null) return;
        var hits = Hits;
        int n = Physics.RaycastNonAlloc(cam.ScreenPointToRay(screen), hits, 1000f, LayerManager.WithOutPlaneLayer);
        if (n == 0) return;
        float board = PlayerSeams.MechaSide.BOARD_HEIGHT;
        var p = hits[0].point;
        // Keeps the actor on the board: a tap at x 15 lands at 12. The height comes from the hit.
        var target = new Vector3(Math.Clamp(p.X, -12f, 12f), p.Y, Math.Clamp(p.Z, -board, board));
        _actor.transform.position = target;
        _hasFlash = true;
        if (API.CurrentMecha is IMechaHero hero && hero.gameObject.Exists())
        {
            hero.ResetTartPos(target);
            BattleContext.Current.Camera.StepNow();
            // Skips a bullet that is gone, already dead or now carries another orid.
            if (_bullet._bullet is { } b && b.Exists() && b.orid == _bulletOrid && !b.IsDead)
            {
                b.ShootPointDead(true);
                b.Dead(true, false);
            }
        }
    }
}
