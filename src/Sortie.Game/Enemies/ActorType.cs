using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

public enum ActorType
{
    Fighter = 0,
    Drop = 1,
    Enemy = 2,
    Boss = 3,
    Resource = 4,
}
