/*
 * Measures that a running battle frame allocates nothing once its pools are filled. The hero fires
 * and sweeps from side to side with six followers behind it and twenty-one drops in play. A first
 * round warms everything up, and only later rounds are measured.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Player;
using Sortie.Testing;
using Xunit;

namespace Sortie.Game.Tests.Player;

/// <summary>Once warm, a battle frame of the player's side reuses its objects.</summary>
public sealed class PlayerAllocationTests
{
    [Fact]
    public void SteeringFollowersFireAndDropsAllocateNothingOnceWarm()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        hero.CanShoot(true);
        var path = PathManager.Instance;
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("follower " + i);
            go.AddComponent<MechaFighterPartner>().SetInfo(new MechaVo { fighterVo = new Protocol.Records.PFighter { fighterID = 1, skin = 1 } });
            path.AddFollowItem(go);
        }
        f.AddDrop(1, DropType.HP, live: 0);
        var hover = f.AddDrop(2, DropType.SKILL_ICON, eat: Drop.EAT_TYPE_RELOAD);
        hover.eat_range = 4;
        for (int i = 0; i < 10; i++)
        {
            f.MakeDrop(1, new Vector3(-10 + i, 0, 12));
            f.MakeDrop(2, new Vector3(-10 + i, 0, -12));
        }
        var leaving = f.MakeDrop(2, new Vector3(6, 0, 0));          // the zig-zag passes it: the ring fills and empties
        leaving.reloadEffect = null;
        int frame = 0;
        void Frames()
        {
            for (int i = 0; i < 120; i++, frame++)
            {
                // The finger changes side every 30 frames. The counter lives outside the function,
                // so the sweep carries on from one round to the next.
                float x = (frame / 30 % 2 == 0 ? 1 : -1) * 8f;
                f.Touch(new Vector3(x, 0, 0));
                f.Step();
            }
        }
        Frames();
        // Takes the round with the least allocation, so a stray one elsewhere does not fail the
        // test.
        long allocated = Allocation.LeastPerRound(Frames, rounds: 3);
        Assert.Equal(0, allocated);
        // Guards against an empty success: zero means something only if the path and the bullets
        // were really in use.
        Assert.True(path.heroPath.Count > 2);
        Assert.True(Sortie.Game.Combat.BulletFactory.Instance.LiveCount > 0);   // the mecha fires all along
    }
}
