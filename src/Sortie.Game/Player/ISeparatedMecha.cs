using System.Numerics;
using Sortie.Framework;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>The separated copy of the player's mecha.</summary>
public interface ISeparatedMecha
{
    Sortie.Framework.GameObject gameObject { get; }

    /// <summary>Cancels and drops its shoot points.</summary>
    void CancelShootPoint();
}
