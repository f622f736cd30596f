using Sortie.Protocol.Records;

namespace Sortie.Game.Foundation;

/// <summary>The value object of the current hero mecha (<see cref="API.CurrentMechaVo"/>); the player's <c>MechaVo</c> implements it.</summary>
public interface IMechaVo
{
    /// <summary>The server's fighter record of the mecha.</summary>
    PFighter? fighterVo { get; }
}
