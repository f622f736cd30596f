/*
 * Describes a drop as an actor, with its table row, position and extra flag; the constructor sets
 * the actor type.
 */
using System.Numerics;
using Sortie.Data.Records;

namespace Sortie.Game.Enemies;

public class DropVo : ActorBaseVo
{
    public SysDropData? dropData;
    public bool extra;
    private Vector3 _dropPos;

    public DropVo() => actorType = ActorType.Drop;

    public Vector3 dropPos { get => _dropPos; set => _dropPos = value; }
}
