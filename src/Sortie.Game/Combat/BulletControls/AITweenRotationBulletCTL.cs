/*
 * Waits for a delay, then sets the owner's yaw once, directly or through a tween handed to the
 * owner. SetInfo resets the state and calls Update, so a zero delay acts at once.
 */
using System.Numerics;
using Sortie.Framework.Tweening;

namespace Sortie.Game.Combat;

/// <summary>13: after a delay sets (mode ≠ 0) or tweens (mode 0) the yaw.</summary>
public sealed class AITweenRotationBulletCTL : AIBulletControl
{
    public bool _hasLook;
    public float _time;
    public float _lookTime;
    public float _tweenTime;
    public float _rotation;
    public uint _type;

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _hasLook = false;
        _time = 0;
        _type = (uint)floats[0];
        _lookTime = floats[1] / SpeedFactor;
        // Unlike the delay, the tween length is not divided by SpeedFactor.
        _tweenTime = floats[2];
        _rotation = floats[3];
        Update();
    }

    public override void Update()
    {
        if (_hasLook) return;
        _time += GetDeltaTime();
        if (_time < _lookTime) return;
        _hasLook = true;
        var t = _owner.transform;
        // Both branches give a whole Euler angle, so pitch and roll go to 0.
        if (_type != 0) t.eulerAngles = new Vector3(0, _rotation, 0);
        else _owner.KeepTween(Tweens.Rotate(t, new Vector3(0, _rotation, 0), _tweenTime));
    }
}
