using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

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
