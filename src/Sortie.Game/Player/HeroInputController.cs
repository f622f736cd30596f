/*
 * Turns touches into skill and rage calls with a small state machine that Update advances.
 * checkFireClick means a finger has lifted, checkDouble that a new touch followed in time,
 * checkViolent that a second finger came down; startInput, t1 and startViolent hold the matching
 * times. A recognised gesture ends in SingleTap, DoubleTap or Violent, which reset the flags
 * before they call BattleModel. SetOwner has to run before the second skill can fire, since
 * DoubleTap reads the owner's role data.
 */
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Enemies;
using Sortie.Game.Battle;

namespace Sortie.Game.Player;

/// <summary>
/// Tap gestures of the player's mecha under the smart-skill setting: a lift and a new touch within the
/// tap gap use the first skill, two quick touches the second, a second finger switches rage. Times are
/// real seconds since start-up.
/// </summary>
public sealed class HeroInputController
{
    public float startInput;
    public float startViolent;
    public bool checkFireClick;
    public float t1;
    public float t2;
    public bool checkDouble;
    public bool checkViolent;
    private MechaHero? _owner;
    private MechaVo? _ownerVo;
    private float _singleTime = 0.3f;

    /// <summary>The real-time source; tests put a manual one in.</summary>
    public Func<float> Now = () => Time.realtimeSinceStartup;

    public float singleTime => _singleTime;

    public void SetOwner(MechaHero hero)
    {
        _owner = hero;
        _ownerVo = hero.mechaVo;
        // Role 8 gets a longer gap between lift and new touch; missing role data means 0.3 s.
        _singleTime = _ownerVo?.roleData?.id == 8 ? 0.5f : 0.3f;
    }

    private static bool SmartSkill()
    {
        // An InvalidOperationException while the setting is read counts as smart skill off, so
        // Update does nothing.
        try { return NetContext.Current.Player.settingVo.single; }
        catch (InvalidOperationException) { return false; }
    }

    public void Update()
    {
        if (MechaHero.OverUI() || !SmartSkill()) return;
        float now = Now();
        if (checkDouble)
        {
            if (API.IsBeginClick())
            {
                t2 = now;
                // A touch at 10.2 sets t1; another at 10.35 is a double tap, and none until after
                // 10.4 makes a single one. A touch that comes later than that within the same wait
                // restarts it.
                if (now - t1 < 0.2f) DoubleTap();
                t1 = now;
            }
            else if (now - t1 > 0.2f) SingleTap();
            return;
        }
        if (checkViolent || checkFireClick || !API.IsSecondHandClick())
        {
            if (API.IsEndClick())
            {
                startInput = now;
                checkFireClick = true;
            }
            else if (!checkFireClick)
            {
                // A second finger held for more than 0.2 s switches rage without waiting for a
                // lift.
                if (checkViolent && now - startViolent > 0.2f) Violent();
                return;
            }
            if (API.IsBeginClick())
            {
                API.lastClickPos = API.GetClickBeginPos();
                if (now - startInput < _singleTime)
                {
                    t1 = now;
                    checkFireClick = false;
                    checkDouble = true;
                    checkViolent = false;
                    return;
                }
            }
            else
            {
                // After a lift the tap gap must run out before rage switches, because a new touch
                // inside it drops checkViolent and makes the gesture a tap.
                if (now - startInput <= _singleTime) return;
                if (checkViolent)
                {
                    Violent();
                    return;
                }
            }
            Clear();
            return;
        }
        checkViolent = true;
        startViolent = now;
    }

    private void Clear() => checkDouble = checkFireClick = checkViolent = false;

    private void SingleTap()
    {
        Clear();
        var model = BattleModel.Instance;
        model.UseSkill(model.GetSkill1ID(), 1);
    }

    private void DoubleTap()
    {
        Clear();
        if (_ownerVo?.roleData is { skill.Count: > 1 })
        {
            var model = BattleModel.Instance;
            model.UseSkill(model.GetSkill2ID(), 1);
        }
    }

    private void Violent()
    {
        Clear();
        BattleModel.Instance.OpenOrCloseViolent();
    }
}
