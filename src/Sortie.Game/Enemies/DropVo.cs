using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

public class DropVo : ActorBaseVo
{
    public SysDropData? dropData;
    public bool extra;
    private Vector3 _dropPos;

    public DropVo() => actorType = ActorType.Drop;

    public Vector3 dropPos { get => _dropPos; set => _dropPos = value; }
}
