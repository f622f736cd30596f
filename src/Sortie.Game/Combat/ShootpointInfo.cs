using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>One sub shoot point of a bullet.</summary>
public sealed class ShootpointInfo
{
    public ShootPoint? shootPoint;
    public float time;
    public int type;
}
