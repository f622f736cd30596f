/*
 * Checks MechaModel, the mecha shown for trying out weapons, which is armed from weapon rows given
 * to it directly. The Model helper builds one from the fixture's fighter. One test swaps weapons
 * and watches shoot points, attack name and skill calls; the other steers it by mouse and switches
 * its fire through the shared event dispatcher.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class MechaModelTests
{
    private static MechaModel Model(PlayerFixture f)
    {
        var go = new GameObject("try-out");
        go.transform.position = new Vector3(0, 0, -5);
        var m = go.AddComponent<MechaModel>();
        m.SetInfo(new MechaVo { fighterVo = f.fighter });
        return m;
    }

    [Fact]
    public void RefreshWeaponArmsTheRageFormAndChangeWeaponModelKeepsTheCarriedPoints()
    {
        using var f = new PlayerFixture();
        var m = Model(f);
        Assert.True(m.isInBorder);
        var weapon = CombatFixture.Table<SysWeaponData>()[100000];
        m.RefreshWeapon(weapon, true);
        Assert.Equal("mecha_2_attack", m.attackName);
        Assert.Equal(2, m.ShootPoints.Count);
        Assert.Equal(1, f.rec.Count("Skill.Use(503,0)"));
        Assert.Equal(5f, m.ShootPoints[1].damage);                        // the row's own damage
        var other = CombatFixture.Table<SysWeaponData>()[200000];
        // The weapon model is replaced but firing still follows the weapon armed before: damage 3
        // comes from that weapon's plain list.
        other.resource = ["one"];
        m.ChangeWeaponModel(other, false);
        Assert.Single(m.Weapons);
        Assert.Single(m.ShootPoints);                                     // rebuilt from the carried weapon's plain list
        Assert.Equal(3f, m.ShootPoints[0].damage);
        m.CancelShootPoint();
        Assert.Empty(m.ShootPoints);
        Assert.Equal(1, f.rec.Count("Skill.Cancel(503)"));
        // no action: no attack animation, points still made
        var quiet = CombatFixture.Table<SysWeaponData>()[10000];
        // Without an action the attack name must be cleared and not left over from the previous
        // weapon.
        quiet.action_index = 0;
        m.RefreshWeapon(quiet, false);
        Assert.Null(m.attackName);
        Assert.Single(m.ShootPoints);
    }

    [Fact]
    public void TheTryOutMechaSteersAbsolutelyAndStopsFiringOnTheEvent()
    {
        using var f = new PlayerFixture();
        var m = Model(f);
        f.Step();
        f.host.input.PressMouse(f.Screen(new Vector3(20, 0, 0)));
        f.Step();
        // The finger at 20 is held to 11 at the side, and the target is 3 ahead of it.
        Assert.Equal(new Vector3(11, 0, 3), new Vector3(MathF.Round(m.targetPos.X, 2), MathF.Round(m.targetPos.Y, 2), MathF.Round(m.targetPos.Z, 2)));
        f.Frames(60);
        Assert.Equal(11f, m.Trans.position.X, 1);
        f.host.input.ReleaseMouse();
        f.Step();
        Assert.Equal(m.Trans.position, m.targetPos);
        Assert.True(m.canShoot);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_SET_SHOOT, false);
        Assert.False(m.canShoot);
        Objects.Destroy(m.gameObject);
        // The step lets the destruction take effect, and with it the removal of the listener,
        // before the event is sent again.
        f.Step();
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_SET_SHOOT, true);   // the destroyed mecha no longer listens
        Assert.False(m.canShoot);
    }
}
