using System.Numerics;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>Step 5: shoot the weapon ship, pick its weapon up, switch weapons, use a skill; then the battle is passed.</summary>
public sealed class CoachWeapon : CoachBase
{
    public const uint WeaponShip = 905;
    public const uint Monster = 904;

    private readonly MyEventDispatcher.CallBack _onDead, _onWeaponDead, _onChange, _onSwitch, _onSkill;

    public CoachWeapon()
    {
        _onDead = EnemyDead;
        _onWeaponDead = WeaponDead;
        _onChange = WeaponMounted;
        _onSwitch = Switched;
        _onSkill = SkillUsed;
    }

    public override void StartCoach()
    {
        Screens.OpenHud();
        _testEnemyBase = new List<FightActorBase>();
        Hero?.CanShoot(true);
        Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        Bus.addEventListener(CommonEnum.WEAPON_DEAD, _onWeaponDead);
        CreateWeaponShip();
        Show(Word("CoachWeapon.desc1"));
    }

    /// <summary>
    /// A ship of monster 905, full size, made at (5, 0, 25) and flown in by 15 units as the practice
    /// enemies are: the battle camera sees the play plane only to about |z| ≤ 17, so a ship left at
    /// z = 25 would be shot at blind.
    /// </summary>
    public void CreateWeaponShip()
    {
        if (MakeEnemy(WeaponShip, new Vector3(5, 0, 25), 1f) is { } ship)
            Tweens.MoveBy(ship.transform, new Vector3(0, 0, -15), 1f);
    }

    /// <summary>
    /// A weapon drop went away with the second slot still empty: its weapon goes back into the drop
    /// pool and a new ship brings one. The tutorial's pool holds few weapons and each drop takes its
    /// weapon out, so without the return a player who lets them all fall by would meet ships that
    /// bring nothing, and the step would wait for a pickup that cannot come. The hint goes back to
    /// the ship, and the new ship is watched as the first was: shot down, the hint asks for the
    /// pickup again; gone unkilled, it is replaced.
    /// </summary>
    private void WeaponDead(MyEvent e)
    {
        if (BattleContext.Current.Model.weapon2 != 0) return;
        if (e.data is Drop { Row.value: [var weapon, ..] }) DropManager.Instance.ReturnWeapon(weapon);
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        CreateWeaponShip();
        Show(Word("CoachWeapon.desc1"));
    }

    private void EnemyDead(MyEvent e)
    {
        if (e.data is FightActorBase { curHP: > 0 })
        {
            CreateWeaponShip();
            return;
        }
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        Bus.addEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Show(Word("CoachWeapon.desc2"));
    }

    private void WeaponMounted(MyEvent e)
    {
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Bus.removeEventListener(CommonEnum.WEAPON_DEAD, _onWeaponDead);
        Show(Word("CoachWeapon.desc3"));
        Timers.AddOnce(2f, SwitchLesson);
    }

    private void SwitchLesson()
    {
        var panel = Panel;
        panel?.ShowMaskCollider(true);
        var button = CoachHud.Current.GetCoachGo(6);
        panel?.SetToMask(button);
        Show(Word("CoachControlPanel.desc3"));
        Bus.addEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onSwitch);
        panel?.ShowEffect(Place(button), true);
    }

    private void Switched(MyEvent e)
    {
        PutBack();
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onSwitch);
        Hero?.CanShoot(false);
        Show(Word("CoachControlPanel.desc4"));
        Timers.AddOnce(2f, () =>
        {
            CreateEnemy(-5, 5, 3, Monster);
            Panel?.ShowMaskCollider(true);
            Timers.AddOnce(1f, SkillLesson);
        });
    }

    private void SkillLesson()
    {
        var panel = Panel;
        panel?.ShowMaskCollider(true);
        var button = CoachHud.Current.GetCoachGo(5);
        panel?.SetToMask(button);
        Show(Word("CoachControlPanel.desc6"));
        Bus.addEventListener(CommonEnum.HERO_USE_SKILL, _onSkill);
        panel?.ShowEffect(Place(button), true);
    }

    private void SkillUsed(MyEvent e)
    {
        PutBack();
        Bus.removeEventListener(CommonEnum.HERO_USE_SKILL, _onSkill);
        Show(Word("CoachControlPanel.desc7"));
        Timers.AddOnce(3f, () =>
        {
            Show(Word("CoachControlPanel.desc8"));
            Timers.AddOnce(3f, CoachComplete);
        });
    }

    /// <summary>The lifted button goes back, the effects and the blocker go.</summary>
    private static void PutBack()
    {
        var panel = Panel;
        panel?.RecoverTarget();
        panel?.HideEffect();
        panel?.ShowMaskCollider(false);
    }

    public override void CoachComplete()
    {
        base.CoachComplete();
        ClosePanel();
        var director = SceneControl.Instance;
        director.status = SceneControl.STATUS_PASS;
        director.CoachPassHandle();
    }

    public override void Leave()
    {
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        Bus.removeEventListener(CommonEnum.WEAPON_DEAD, _onWeaponDead);
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onSwitch);
        Bus.removeEventListener(CommonEnum.HERO_USE_SKILL, _onSkill);
    }
}
