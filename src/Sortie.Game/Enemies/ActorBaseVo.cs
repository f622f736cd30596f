using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>The value object every battle actor carries.</summary>
public class ActorBaseVo
{
    public ActorType actorType;
    public ColorType colorType;
    public GroupType groupType;
    public string resourcesID = "";
    public uint id;
    public int type;
}
