namespace Sortie.Game.Battle;

/// <summary>One formation row's spawner; <see cref="Update"/> spawns members when due and answers true once all are out.</summary>
public interface IFormationSpawn
{
    bool Update();
}
