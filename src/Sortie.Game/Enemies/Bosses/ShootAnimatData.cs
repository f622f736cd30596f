using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>The animation a part plays when one of its shoot points fires.</summary>
public sealed class ShootAnimatData
{
    public string aniamtName = "";

    /// <summary>When not empty, the animation plays only while the animator is in this state.</summary>
    public string canPlayAniamtName = "";
}
