using System.Numerics;
using System.Runtime.InteropServices;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>The children "model" and "trail" of a bullet with a trail.</summary>
public struct TrailPart
{
    public GameObject? model;
    public GameObject? trail;
}
