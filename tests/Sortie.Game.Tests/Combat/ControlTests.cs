/*
 * Checks each bullet control by giving a row one control type and its numbers, creating a bullet
 * through the factory and measuring where it is, how it is turned or what it is attached to.
 * TheThirteenControls builds one common scene and then switches to a case with its own row, frame
 * count and expected value. Some cases assert before any frame has run, because their control acts
 * during set-up; the others step frames first. A last test covers a control's tween outliving its
 * bullet in the pool.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

public class ControlTests
{
    /// <summary>
    /// Makes a row with a single control whose numbers become ai_data[0]. With no numbers given
    /// that entry is an empty list, not null. The hurt type CONTINUE damages a target once until
    /// the hit list is cleared, which the CLEAR_LIST case relies on.
    /// </summary>
    private static SysBulletData Row(uint id, int control, params float[] data)
    {
        var row = CombatFixture.Bullet(id, hurt: BulletControlBase.HURT_TYPE_CONTINUE);
        row.ai_type = new() { control };
        row.ai_data = new() { data.ToList() };
        return row;
    }

    [Theory]
    [InlineData(AIBulletControl.TARGET)]
    [InlineData(AIBulletControl.FOLLOW_TARGET)]
    [InlineData(AIBulletControl.FOLLOW_SHOOTPOINT)]
    [InlineData(AIBulletControl.CLEAR_LIST)]
    [InlineData(AIBulletControl.FOLLOW_OWN)]
    [InlineData(AIBulletControl.LOCK_TARGET)]
    [InlineData(AIBulletControl.ROTATEAROUND)]
    [InlineData(AIBulletControl.GRAVITY)]
    [InlineData(AIBulletControl.RANDOM_POS)]
    [InlineData(AIBulletControl.FACE_SHOOTPOINT)]
    [InlineData(AIBulletControl.SET_PARENT)]
    [InlineData(AIBulletControl.SET_BULLET_PARENT)]
    [InlineData(AIBulletControl.TWEEN_ROTATION)]
    public void TheThirteenControls(int control)
    {
        using var f = new CombatFixture();
        // The mecha lies on the +X axis seen from the origin, so a bullet there that aims at it
        // turns to yaw 90.
        var mecha = f.Mecha(new Vector3(10, 0, 0));
        var point = f.ShootPointAt(CombatFixture.Point(22000, cd: 99), new Vector3(-4, 0, -4), yaw: 0, owner: mecha, side: GroupType.ENEMY);
        // Passes no shoot point to the factory and assigns it once the bullet exists. A control
        // that needs the point during set-up would miss it, so those cases call GetBullet with the
        // point themselves.
        BulletControlBase Fire(SysBulletData row, Vector3 at) =>
            BulletFactory.Instance.GetBullet(mecha, row, GroupType.ENEMY, 5, null, at, 0, 0, Vector3.Zero, 2)!.With(b => b.shootPoint = point);
        switch (control)
        {
            case AIBulletControl.TARGET:
            {
                // delay 0 aims during set-up; choice 2 turns only the root, the children keep their world roll
                var row = Row(32001, control, 0, 2);
                row.resourcesID = "Bullet/twins";
                f.Add(row);
                // No owner is passed, so the aim has to find the mecha by itself, and the checks
                // run before any frame.
                var b = BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 5, null, Vector3.Zero, 0, 0, Vector3.Zero, 2)!;
                Assert.Equal(90f, b.transform.eulerAngles.Y, 1);
                Assert.Equal(30f, b.transform.Find("a")!.eulerAngles.Z, 1);
                Assert.Equal(80f, b.transform.Find("b")!.eulerAngles.Z, 1);
                break;
            }
            case AIBulletControl.FOLLOW_TARGET:
            {
                var row = Row(32002, control, 100, 0);
                // Following starts at 0.5 s, or frame 30. Frame 20 must therefore still show yaw
                // 0, and by frame 50 the bullet has been turning towards the mecha for a third of
                // a second; the wide range leaves the turning rate open.
                row.follow_time = new() { 0.5f, 2 };
                row.speed = new() { 0, 0.05f };
                f.Add(row);
                var b = Fire(row, Vector3.Zero);
                f.Frames(20);
                Assert.Equal(0f, b.transform.eulerAngles.Y, 1);
                f.Frames(30);
                Assert.InRange(b.transform.eulerAngles.Y, 30f, 150f);
                break;
            }
            case AIBulletControl.FOLLOW_SHOOTPOINT:
            {
                var row = Row(32003, control, 1);
                f.Add(row);
                var b = Fire(row, Vector3.Zero);
                f.Add(row);
                b.Dead(true, false);
                // The parent is checked on this second bullet because the first got its shoot
                // point only after set-up. Local position zero puts it right on the point,
                // although the point stands at (-4, 0, -4).
                var c = BulletFactory.Instance.GetBullet(mecha, row, GroupType.ENEMY, 5, point, Vector3.Zero, 0, 0, Vector3.Zero, 1)!;
                Assert.Same(point.transform, c.transform.parent);
                Assert.Equal(Vector3.Zero, c.transform.localPosition);
                Assert.True(c.hitElement!.faceToCamera);
                break;
            }
            case AIBulletControl.CLEAR_LIST:
            {
                var enemy = f.Enemy<TestEnemy>(new Vector3(0, 0, 5));
                var row = Row(32004, control, 1, 2);
                f.Add(row);
                var b = BulletFactory.Instance.GetBullet(null, row, GroupType.ME, 5, null, new Vector3(0, 0, 5), 0, 0, Vector3.Zero, 2)!;
                // 150 frames are 2.5 s. The bullet sits on the enemy and may hit it once per list,
                // so three hits mean the first one plus one after each of two clearings.
                f.Frames(150);
                Assert.Equal(3, enemy.damages.Count);
                break;
            }
            case AIBulletControl.FOLLOW_OWN:
            {
                var row = Row(32005, control);
                f.Add(row);
                var b = BulletFactory.Instance.GetBullet(mecha, row, GroupType.ENEMY, 5, point, Vector3.Zero, 0, 0, Vector3.Zero, 1)!;
                // Moved after the bullet was created, so one step has to carry the bullet along to
                // the new place.
                mecha.transform.position = new Vector3(3, 0, 7);
                f.Step();
                Assert.Equal(new Vector3(3, 0, 7), b.transform.position);
                break;
            }
            case AIBulletControl.LOCK_TARGET:
            {
                var row = Row(32006, control);
                f.Add(row);
                // Same X as the mecha and 10 units behind it, so facing it means yaw 0.
                var b = Fire(row, new Vector3(10, 0, -10));
                f.Step();
                Assert.Equal(0f, b.transform.eulerAngles.Y, 0);
                break;
            }
            case AIBulletControl.ROTATEAROUND:
            {
                // A flat curve of 90 gives a steady 90 degrees a second. One second is a quarter
                // turn about the origin, taking the bullet from (0, 0, 5) to (5, 0, 0).
                f.AddCurve(7, (0, 90), (10, 90));
                var row = Row(32007, control, 7, 1);
                f.Add(row);
                var b = Fire(row, new Vector3(0, 0, 5));
                f.Frames(60);
                Assert.Equal(5f, b.transform.position.X, 0);
                Assert.Equal(0f, b.transform.position.Z, 0);
                break;
            }
            case AIBulletControl.GRAVITY:
            {
                var row = Row(32008, control, 10);
                f.Add(row);
                var b = BulletFactory.Instance.GetBullet(null, row, GroupType.ME, 5, null, Vector3.Zero, 0, 0, Vector3.Zero, 2)!;
                // After one second at 10 units per second squared the speed is 10 and the distance
                // ideally 5. Adding it up frame by frame gives about 4.92 or 5.08, depending on
                // whether the move or the speed comes first, and the range admits both.
                f.Frames(60);
                var g = (AIGravityBulletCTL)b.Controls[0];
                Assert.Equal(10f, g._gravitySpeed, 2);
                Assert.InRange(b.transform.position.Z, 4.9f, 5.2f);
                break;
            }
            case AIBulletControl.RANDOM_POS:
            {
                // Pushed before the shot because the position is drawn during set-up. X is -4 +
                // 0.25 * 8 = -2 and Z is 0 + 0.75 * 8 = 6; the height of 5 passed in ends as 0.
                f.random.Push(0.25f, 0.75f);
                var row = Row(32009, control, -4, 4, 0, 8);
                row.y_not_zero = true;
                f.Add(row);
                var b = Fire(row, new Vector3(0, 5, 0));
                Assert.Equal(new Vector3(-2, 0, 6), b.transform.position);
                break;
            }
            case AIBulletControl.FACE_SHOOTPOINT:
            {
                var row = Row(32010, control, 0.2f, 2, 0.5f);
                f.Add(row);
                var b = BulletFactory.Instance.GetBullet(mecha, row, GroupType.ENEMY, 5, point, Vector3.Zero, 0, 0, Vector3.Zero, 1)!;
                // Moved away after set-up so that there is a distance to close: local Z goes from
                // 4 to 2, the second number of the row, measured from the point and not from the
                // world origin.
                b.transform.localPosition = new Vector3(0, 0, 4);
                f.Frames(60);
                Assert.Same(point.transform, b.transform.parent);
                Assert.Equal(2f, b.transform.localPosition.Z, 1);
                break;
            }
            case AIBulletControl.SET_PARENT:
            {
                var row = Row(32011, control);
                f.Add(row);
                var b = BulletFactory.Instance.GetBullet(mecha, row, GroupType.ENEMY, 5, point, Vector3.Zero, 0, 0, Vector3.Zero, 1)!;
                Assert.Same(point.transform, b.transform.parent);
                break;
            }
            case AIBulletControl.SET_BULLET_PARENT:
            {
                // The control finds the parent by the id that ends its numbers, so this row has to
                // be registered before the first shot.
                var parentRow = CombatFixture.Bullet(32099);
                f.Add(parentRow);
                var row = Row(32012, control, 1, 0, 2, 32099);
                f.Add(row);
                var a = Fire(row, Vector3.Zero);
                // Fired from another place to show that bullets of one row share one parent, which
                // stands at (1, 0, 2), the first three numbers, wherever they start.
                var b = Fire(row, Vector3.One);
                Assert.NotNull(a.transform.parent);
                Assert.Same(a.transform.parent, b.transform.parent);
                Assert.Equal(new Vector3(1, 0, 2), a.transform.parent!.position);
                break;
            }
            case AIBulletControl.TWEEN_ROTATION:
            {
                var row = Row(32013, control, 1, 0, 0.3f, 45);
                f.Add(row);
                // Already at 45 degrees before a frame has run, unlike the second row, which turns
                // over time: 0.1 s and 0.3 s are over by frame 24, well within the 40 stepped.
                var at = Fire(row, Vector3.Zero);
                Assert.Equal(45f, at.transform.eulerAngles.Y, 1);
                var tween = Row(32014, control, 0, 0.1f, 0.3f, 60);
                f.Add(tween);
                var b = Fire(tween, Vector3.Zero);
                f.Frames(40);
                Assert.Equal(60f, b.transform.eulerAngles.Y, 1);
                break;
            }
        }
    }

    /// <summary>
    /// Kills the bullet 5 frames into its tween. The pool then returns the same object, which
    /// Assert.Same confirms, so a tween still running would drag the new bullet away from (3, 0, 3)
    /// during the next 30 frames.
    /// </summary>
    [Fact]
    public void ATweenDiesWithItsBulletsLifeAndDoesNotMoveTheNextOne()
    {
        using var f = new CombatFixture();
        var row = Row(32020, AIBulletControl.FACE_SHOOTPOINT, 0, 10, 1);
        var point = f.ShootPointAt(CombatFixture.Point(22020, cd: 99), new Vector3(0, 0, -10));
        f.Add(row);
        var b = BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, 5, point, Vector3.Zero, 0, 0, Vector3.Zero, 1)!;
        f.Frames(5);
        b.Dead(true, false);
        var plain = CombatFixture.Bullet(32021);
        var next = f.Fire(plain, new Vector3(3, 0, 3));
        Assert.Same(b, next);
        f.Frames(30);
        Assert.Equal(new Vector3(3, 0, 3), next.transform.position);
    }
}

internal static class Chain
{
    /// <summary>
    /// Runs act at once and hands the same value back, so an object can be adjusted inside an
    /// expression. This suits reference types such as bullets; with a struct, act would change only
    /// its own copy.
    /// </summary>
    public static T With<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
