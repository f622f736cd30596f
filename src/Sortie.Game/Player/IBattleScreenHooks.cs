namespace Sortie.Game.Player;

/// <summary>What the battle screens ask of screens that live above the player's folder: the top bar kept hidden, settings, advertisements.</summary>
public interface IBattleScreenHooks
{
    /// <summary>The menu's shared top bar closes: the battle's screens show none of it.</summary>
    void CloseTopBar();

    /// <summary>The settings panel (the results' settings button).</summary>
    void OpenSetting();

    /// <summary>A revive advertisement can be shown (never without the platform's advertisements).</summary>
    bool NeedSeeAliveAds();

    /// <summary>A revive advertisement is owed, shown when the battle scene is left.</summary>
    void SetNeedShowAds();
}
