namespace Sortie.Game.Enemies;

/// <summary>A boss kind without anything of its own; nothing creates it.</summary>
public class BossXiong : Boss
{
}
