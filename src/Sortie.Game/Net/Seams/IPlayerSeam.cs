namespace Sortie.Game.Net.Seams;

/// <summary>
/// What the connection asks of the player's side of a battle: the mecha's steering and the battle
/// screens that a reply closes.
/// </summary>
public interface IPlayerSeam
{
    IMechaHero MechaHero { get; }

    IAliveConfirmPanel AliveConfirmPanel { get; }

    IHeroSelectPanel HeroSelectPanel { get; }

    IBattleDetailsPanel BattleDetailsPanel { get; }

    IBattleInfoPanel BattleInfoPanel { get; }

    /// <summary>The player's mecha (the current one for <see cref="EnableControl"/>).</summary>
    public interface IMechaHero
    {
        /// <summary>Switches steering on or off and ends a drag in progress.</summary>
        void EnableControl(bool value);

        /// <summary>Relative steering on or off (<c>MechaHero.controlType</c>).</summary>
        void SetControlType(bool relative);

        /// <summary>Steering sensitivity (<c>MechaHero.controlValue</c>), 1 to 3.</summary>
        void SetControlValue(float value);
    }

    /// <summary>The revive dialog.</summary>
    public interface IAliveConfirmPanel
    {
        void Close();

        /// <summary>Whether the dialog waits for a revive reply in a running battle; a reply at any other time is dropped.</summary>
        bool WaitsForReply => true;

        /// <summary>The revive was refused: the dialog may send again.</summary>
        void ReplyFailed() { }
    }

    /// <summary>The mecha picker of difficulty 6.</summary>
    public interface IHeroSelectPanel
    {
        void Close();
    }

    /// <summary>The battle's result details.</summary>
    public interface IBattleDetailsPanel
    {
        void Close();
    }

    /// <summary>The battle HUD.</summary>
    public interface IBattleInfoPanel
    {
        void Close();
    }
}
