/*
 * Flies with the base flight outside a time window and steers home inside it. SetInfo reads the
 * window and resets the return state, Fly picks the phase from the elapsed time, and Dead also
 * calls SetCD on the shoot point.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Kind 7: flies out as a normal bullet; inside its window ([start, end] plain seconds) it turns round once,
/// may hit again what it hit on the way out, and homes back on its owner faster and faster, dying there.
/// </summary>
public class HeroBoomerang : BulletControlBase
{
    public const float StartTurn = 2f;
    public const float StartSpeed = 10f;

    protected float _perFixAngles;
    public float startTime;
    public float endTime;
    public float returnSpeed;
    protected bool _hasCleanHitList;
    protected bool _turnround;

    public bool Returning => _hasCleanHitList;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        _target = GetEnemy();
        _perFixAngles = StartTurn;
        var window = bulletData.follow_time;
        // An empty list puts the start at float.MaxValue, which elapsed never reaches, so base.Fly
        // runs for the whole life.
        startTime = window.Count > 0 ? window[0] : float.MaxValue;
        endTime = window.Count > 1 ? window[1] : float.MaxValue;
        if (window.Count < 2) DebugLog.Error($"Bullet {bulletData.unikey}: a boomerang needs follow_time [start, end]; it does not come back");
        returnSpeed = StartSpeed;
        _hasCleanHitList = false;
        _turnround = bulletData.ai_data.Count > 0 && bulletData.ai_data[0].Count > 0 && (int)bulletData.ai_data[0][0] == 1;
    }

    public override void Fly()
    {
        float elapsed = (float)(Time.timeAsDouble - _startTime);
        if (elapsed < startTime || elapsed > endTime)
        {
            base.Fly();
            return;
        }
        var t = transform;
        if (!_hasCleanHitList)
        {
            // Runs on the first frame inside the window; the flag keeps later frames from clearing
            // the list again.
            _hasCleanHitList = true;
            _hasHitList.Clear();
            if (_turnround) t.Rotate(new Vector3(0, 180, 0), Space.Self);
        }
        // Chosen anew each frame: if the owner dies or is switched off on the way, the bullet
        // heads for the current mecha.
        _target = _owner is not null && _owner.Exists() && _owner.gameObject.activeInHierarchy ? _owner : MechaContact.Current;
        if (_target is null) return;
        var aim = _target.GetHitElement().colliderTrans;
        if (aim is null || !aim.Exists()) return;
        float dt = GetDeltaTime();
        var to = aim.position - t.position;
        // A zero vector gives no direction to look along. At 60 frames a second the turn share
        // starts near 2/60 = 0.03 and is about 0.7 a second later, when _perFixAngles is 42.
        if (to.LengthSquared() > 0)
            t.rotation = Quaternion.Slerp(t.rotation, Rotations.LookRotation(to), MathF.Min(1f, dt * _perFixAngles));
        t.Translate(forward * (returnSpeed * dt), Space.Self);
        returnSpeed += 80f * dt;
        _perFixAngles += 40f * dt;
        var d = _target.transform.position - t.position;
        // Squared distance on the ground plane, so a difference in height cannot keep the bullet
        // from arriving.
        float flat = d.X * d.X + d.Z * d.Z;
        if (flat < 1f || flat < dt * returnSpeed) Dead(true, false);
    }

    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_isDead) return;
        // Taken before base.Dead, so SetCD reaches this life's shoot point whatever the base call
        // does to the field.
        var point = shootPoint;
        base.Dead(cycle, showDeadEffect);
        point?.SetCD(0.3f);
    }
}
