using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Bench.Battle;

/// <summary>
/// The crowded field the battle benches keep up each frame: so many enemies that never die, enemy
/// bullets and player shots, placed from one fixed random stream, and the mecha's hit points full.
/// </summary>
internal sealed class CrowdedField(int enemies, int enemyBullets, int playerShots)
{
    private static readonly uint[] EnemyRows = [1001, 1002, 1009, 1011, 1012];
    private readonly SysBulletData _enemyBullet = DataCenter.Instance.getSysVoByID<SysBulletData>(30001) ?? throw new InvalidOperationException("bullet 30001");
    private readonly SysBulletData _shot = DataCenter.Instance.getSysVoByID<SysBulletData>(10001) ?? throw new InvalidOperationException("bullet 10001");
    private readonly Random _random = new(5);

    /// <summary>Fills the field back up to its counts.</summary>
    public void TopUp()
    {
        if (API.CurrentMecha is not MechaHero hero) return;
        hero.curHP = hero.maxHP;
        var list = SceneManager.Instance._enemyList;
        for (int i = list.Count; i < enemies; i++)
        {
            var e = BattleContext.Current.Enemies.GetEnemy(EnemyRows[i % EnemyRows.Length], null, null, null, Vector3.Zero, false, null);
            if (e is null) break;
            SceneManager.Instance.AddActor(e);
            e.transform.position = new Vector3(_random.NextSingle() * 20 - 10, 0, 6 + _random.NextSingle() * 10);
            e.curHP = e.maxHP = 1e6f;
        }
        var (_, enemy, mine) = Count();
        for (; enemy < enemyBullets; enemy++)
            BulletFactory.Instance.GetBullet(null, _enemyBullet, GroupType.ENEMY, 0, null,
                new Vector3(_random.NextSingle() * 24 - 12, 0, _random.NextSingle() * 34 - 17), 0, 0,
                new Vector3(0, _random.NextSingle() * 360, 0), BulletFactory.EULER_TYPE_EULER);
        for (; mine < playerShots; mine++)
            BulletFactory.Instance.GetBullet(hero, _shot, GroupType.ME, 1, null,
                new Vector3(_random.NextSingle() * 24 - 12, 0, _random.NextSingle() * 20 - 14), 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_EULER);
    }

    /// <summary>The enemies, enemy bullets and player shots on the field now.</summary>
    public static (int enemies, int enemyBullets, int shots) Count()
    {
        int enemy = 0, mine = 0;
        foreach (var b in BulletFactory.Instance.GetBulletList())
        {
            if (b is null) continue;
            if (b.groupType == GroupType.ENEMY) enemy++;
            else mine++;
        }
        return (SceneManager.Instance._enemyList.Count, enemy, mine);
    }
}
