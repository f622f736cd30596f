using Sortie.Protocol.Records;

namespace Sortie.Game.Battle;

/// <summary>A fighter of the battle with its dead flag.</summary>
public sealed class FighterStatusVo
{
    public PFighter fighter = null!;
    public bool isDead;
}
