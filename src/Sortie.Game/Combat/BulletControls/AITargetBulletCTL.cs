/*
 * Waits for a delay, then turns the owner towards an enemy and adds the row's random yaw, if it
 * has one. SetInfo resets the state and runs Update itself, so a zero delay aims at once.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;

namespace Sortie.Game.Combat;

/// <summary>1: aims once at a target after a delay; choice 2 turns the bullet's root alone.</summary>
public sealed class AITargetBulletCTL : AIBulletControl
{
    public bool _hasLook;
    public float _time;
    public float _lookTime;
    public int _type;
    private readonly List<Transform> _children = new();

    public override void SetInfo(BulletControlBase bullet, List<float> floats)
    {
        base.SetInfo(bullet, floats);
        _hasLook = false;
        _time = 0;
        _lookTime = floats[0] / SpeedFactor;
        _type = (int)floats[1];
        Update();
    }

    public override void Update()
    {
        if (_hasLook) return;
        _time += GetDeltaTime();
        if (_time < _lookTime) return;
        // Set before the search, so a bullet that finds no enemy does not try again.
        _hasLook = true;
        var target = _type != 0 ? GetRandomEnemy() : GetEnemy();
        var t = _owner.transform;
        if (target?.GetHitElement().colliderTrans is { } aim && aim.Exists())
        {
            if (_type == 2)
            {
                // Children are unhooked while the root turns and hooked back after, so they do not
                // turn with it. The copy is needed because unhooking changes childCount.
                _children.Clear();
                for (int i = 0; i < t.childCount; i++) _children.Add(t.GetChild(i));
                for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
                t.LookAt(aim);
                for (int i = 0; i < _children.Count; i++) _children[i].SetParent(t, true);
                _children.Clear();
            }
            else t.LookAt(aim);
        }
        // Applies even when there was no target to aim at.
        if (_bulletData.random_dir.Count > 0)
            t.Rotate(new Vector3(0, AnalyzeConfig.GetValueByInfo(_bulletData.random_dir, 0, 1, -1), 0), Space.Self);
    }
}
