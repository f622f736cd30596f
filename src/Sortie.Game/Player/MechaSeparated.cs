/*
 * Arms and fires a separated copy of the player's mecha. ArmFromSlots picks a weapon row and
 * passes it to RefreshWeapon, which replaces the weapon models, the loop sound and the shoot
 * points. Update then works those points each frame and replays the attack animation from its
 * start when ShootPointHandle returns 0 or more.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The copy of a separation skill: fires the other slot's weapon and does not move.</summary>
public class MechaSeparated : MechaBase, ISeparatedMecha
{
    private readonly List<GameObject> _weapons = new();
    private SysWeaponData? _currWeaponData;
    private bool _canShoot = true;
    public string? attackName;

    public SysWeaponData? weaponData => _currWeaponData;

    /// <summary>Arms the copy with the weapon of the unselected slot, or the mecha's own when that slot is empty.</summary>
    public void ArmFromSlots(SysWeaponData? heroWeapon)
    {
        var second = BattleModel.Instance.GetSecondWeapon();
        // A weaponID of 0 marks an empty slot; if the chosen row is null the copy keeps the arms
        // it has.
        var row = second.weaponID != 0 ? second.weaponData : heroWeapon;
        if (row is not null) RefreshWeapon(row);
    }

    public void RefreshWeapon(SysWeaponData weaponData)
    {
        // Must run before _currWeaponData changes, because it stops the loop sound of the weapon
        // being replaced.
        CancelShootPoint();
        _currWeaponData = weaponData;
        attackName = AttackName(weaponData.action_index);
        // A row without models leaves the present ones hanging, and the new anchors are looked up
        // among them.
        if (weaponData.resource.Count > 0)
        {
            DestroyWeapons(_weapons);
            for (int i = 0; i < weaponData.resource.Count; i++)
                if (HangWeapon(weaponData, i, false, true) is { } go) _weapons.Add(go);
        }
        PlayLoop(weaponData.loop_music);
        for (int i = 0; i < weaponData.shootpoint.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(weaponData.shootpoint[i]);
            if (row is null) continue;
            var anchor = Anchor(_weapons, i < weaponData.shootpoint_index.Count ? weaponData.shootpoint_index[i] : 0);
            _shootpoints.Add(new ShootPoint(anchor, row, _vo?.groupType ?? GroupType.ME, this, row.damage, StartDelay(row), false, 0));
        }
        if (attackName is not null) _animator?.CrossFadeInFixedTime(attackName, 0.2f, 0, 0.8f);
        DebugLog.Info("attackName = " + attackName);
    }

    public void CancelShootPoint()
    {
        foreach (var p in _shootpoints) p.Cancel();
        StopLoop(_currWeaponData?.loop_music);
        _shootpoints.Clear();
    }

    public override void ShootSpeedUp(float value)
    {
        base.ShootSpeedUp(value);
        // The value scales the interval, so 0.5 doubles the animation speed; 0 is skipped because
        // the division would give infinity.
        if (_animator is not null && value != 0) _animator.speed = 1 / value;
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // The shoot points are worked before weaponPowerStatus is tested, so that status holds
        // back only the animation.
        if (_canShoot && ShootPointHandle() >= 0 && !_buffControl.weaponPowerStatus && _animator is not null && attackName is not null)
            _animator.Play(attackName, 0, 0);
    }
}
