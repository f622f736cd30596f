namespace Sortie.Game.Net.Seams;

/// <summary>
/// What the connection asks of the battle: the revive count, the player team and the graphics
/// quality. Each member is one battle class as the controllers see it; the class implements its
/// part when it lands, and the battle's stand-in answers the rest.
/// </summary>
public interface IBattleSeam
{
    IBattleModel BattleModel { get; }

    IFighterManager FighterManager { get; }

    IQualityManager QualityManager { get; }

    /// <summary>The battle's running numbers.</summary>
    public interface IBattleModel
    {
        /// <summary>One revive fewer is left (<c>aliveNum</c>).</summary>
        void DecreaseAliveNum();
    }

    /// <summary>The player's team in a battle.</summary>
    public interface IFighterManager
    {
        /// <summary>Brings the fighter back after the server granted a revive and makes it the fighting mecha.</summary>
        void AliveFighter(uint id);

        /// <summary>The first score partner stops firing and flies out; nothing without one.</summary>
        void SubtractScoreFighter();
    }

    /// <summary>The graphics quality level kept in the settings record.</summary>
    public interface IQualityManager
    {
        /// <summary>Classifies the device, applies the level it chose and returns it (1 high, 3 low).</summary>
        byte CheckDevice();

        /// <summary>Applies the frame rate of the settings record's level.</summary>
        void UpdateQualitySetting();

        /// <summary>Runs after the server's settings record replaced the player's.</summary>
        void Init();
    }
}
