using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.MechaScreens;

/// <summary>The dummy enemies' formations: each call moves to the next of three; the third hides them.</summary>
public static class BenchFormations
{
    /// <summary>Formation → local position of enemy k (a = 5k − 5), null for hidden.</summary>
    public delegate Vector3? Layout(int formation, float a);

    /// <summary>The shooting bench over the menu and the mecha bench: a row, a column, hidden.</summary>
    public static Vector3? Menu(int formation, float a) => formation switch { 0 => new Vector3(a, 0, 5), 1 => new Vector3(0, 0, a + 2), _ => null };

    /// <summary>The shooting bench of its test scene: a column, a row, hidden.</summary>
    public static Vector3? Scene(int formation, float a) => formation switch { 0 => new Vector3(0, 0, a + 2), 1 => new Vector3(a, 0, 10), _ => null };

    public static int Change(IReadOnlyList<EnemyBase> enemies, int arrayType, Layout layout)
    {
        int next = (arrayType + 1) % 3;
        Apply(enemies, next, layout);
        return next;
    }

    /// <summary>Puts the enemies in <paramref name="formation"/>: placed, shown and hittable, or hidden and out of play.</summary>
    public static void Apply(IReadOnlyList<EnemyBase> enemies, int formation, Layout layout)
    {
        for (int k = 0; k < enemies.Count; k++)
        {
            var enemy = enemies[k];
            if (!enemy.Exists()) continue;
            if (layout(formation, 5 * k - 5) is { } place)
            {
                enemy.transform.localPosition = place;
                enemy.SetStatus(EnemyBase.STATE_BEHIT);
                enemy.gameObject.SetActive(true);
            }
            else Hide(enemy);
        }
    }

    /// <summary>Hides all of them and takes them out of play.</summary>
    public static void Hide(IReadOnlyList<EnemyBase> enemies)
    {
        foreach (var enemy in enemies)
            if (enemy.Exists()) Hide(enemy);
    }

    private static void Hide(EnemyBase enemy)
    {
        enemy.SetStatus(EnemyBase.STATE_NONE);
        enemy.gameObject.SetActive(false);
    }
}
