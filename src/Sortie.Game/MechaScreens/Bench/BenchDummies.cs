using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.MechaScreens;

/// <summary>The bench's dummy enemies and resource names.</summary>
public static class BenchDummies
{
    /// <summary>A dummy of <paramref name="monsterId"/> born at the origin: inside the border, at scale 0.7, registered with the scene.</summary>
    public static EnemyBase? Make(uint monsterId, string owner)
    {
        var enemy = EnemyFactory.Instance.GetEnemy(monsterId, Vector3.Zero);
        if (enemy is null)
        {
            DebugLog.Error($"{owner}: dummy monster {monsterId} could not be made");
            return null;
        }
        enemy.isInBorder = true;
        enemy.transform.localScale = Vector3.One * TryShootPanel2.DummyScale;
        SceneManager.Instance.AddActor(enemy);
        return enemy;
    }
}
