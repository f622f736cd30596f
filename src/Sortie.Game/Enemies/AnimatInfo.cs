using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>An animator state a bullet plays at a time after launch.</summary>
public sealed class AnimatInfo
{
    public string animatName = "";
    public float time;
}
