using Sortie.Framework;

namespace Sortie.Game.Enemies;

/// <summary>A decoration object switched by a boss part.</summary>
public sealed class ActiveInfo
{
    public const int TYPE_JUST_ACTIVE_STATUS = 0;
    public const int TYPE_JUST_LIVE = 1;

    public ActiveInfo(GameObject go, int type)
    {
        this.go = go;
        this.type = type;
    }

    public readonly GameObject go;

    /// <summary>0: follows the switched value; 1: shown exactly while the part lives.</summary>
    public readonly int type;
}
