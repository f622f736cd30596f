using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// A fingerprint of the battle's state: the hero's position and hit points, every enemy's monster id,
/// position and hit points, the live bullets (how many and where), the score and the gold. Positions
/// are taken to a hundredth of a unit and hit points to a whole point, so the digest names the state
/// a player could see, not the last bits of a sum. Two runs of one battle with the same seed, tables
/// and input give the same digests frame for frame.
/// </summary>
public static class BattleDigest
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>The digest of the battle as it stands; 0 parts for what is not there.</summary>
    public static ulong Take()
    {
        ulong h = Offset;
        if (API.CurrentMecha is FightActorBase hero && hero.Exists())
        {
            h = Mix(h, 1);
            h = Position(h, hero.transform.position);
            h = Mix(h, Whole(hero.curHP));
        }
        var enemies = SceneManager.Instance._enemyList;
        h = Mix(h, (ulong)enemies.Count);
        foreach (var e in enemies)
        {
            if (!e.Exists()) continue;
            h = Mix(h, (e as EnemyBase)?.monsterVo?.id ?? 0);
            h = Position(h, e.transform.position);
            h = Mix(h, Whole(e.curHP));
        }
        var bullets = BulletFactory.Instance.GetBulletList();
        h = Mix(h, (ulong)bullets.Count);
        foreach (var b in bullets)
        {
            if (b is null || !b.Exists()) continue;
            h = Mix(h, (ulong)b.groupType);
            h = Position(h, b.transform.position);
        }
        h = Mix(h, BattleModel.Instance.score);
        h = Mix(h, BattleDataManager.Instance.GetGold());
        return h;
    }

    /// <summary>A digest as it is written in logs and pinned files: 16 hex digits.</summary>
    public static string Text(ulong digest) => digest.ToString("x16", CultureInfo.InvariantCulture);

    private static ulong Whole(float v) => unchecked((ulong)(long)MathF.Round(v));

    private static ulong Position(ulong h, System.Numerics.Vector3 p)
    {
        h = Mix(h, unchecked((ulong)(long)MathF.Round(p.X * 100f)));
        h = Mix(h, unchecked((ulong)(long)MathF.Round(p.Y * 100f)));
        return Mix(h, unchecked((ulong)(long)MathF.Round(p.Z * 100f)));
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= v & 0xFF;
            h *= Prime;
            v >>= 8;
        }
        return h;
    }
}
