/*
 * Turns calls into plain values: the doubles put an instance in a list for a call they receive,
 * and a test builds the same instance with new and compares. This works because records are equal
 * when their type and arguments are equal. Nothing here has behaviour, and the tests import the
 * class with using static so the names can be written bare.
 */
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Net;

/// <summary>
/// The calls the controllers make through the seams and the shell's popups, one record type per
/// operation, so a test compares what was called with what it expects, arguments included.
/// </summary>
public static class Seam
{
    /// <summary>The screens that one call opens or closes.</summary>
    public enum Panel
    {
        AliveConfirmPanel, HeroSelectPanel, BattleDetailsPanel, BattleInfoPanel, MainUIPanel, MenuPanel, AchievePanel,
        CatchMechaPanel, SigninPanel, GiftPanel, ReplayKitBtnPanel, LoginPanel, WorkingPanel, StorePanel,
    }

    /// <summary>
    /// Three types with the same argument, kept apart by equality: Close and CloseWithAnimation of
    /// the same panel are never equal, so a test also pins the way a panel closes.
    /// </summary>
    public sealed record Open(Panel Panel);
    public sealed record Close(Panel Panel);
    public sealed record CloseWithAnimation(Panel Panel);

    // Battle
    public sealed record DecreaseAliveNum;
    public sealed record AliveFighter(uint Id);
    public sealed record SubtractScoreFighter;
    public sealed record CheckDevice;
    public sealed record UpdateQualitySetting;
    public sealed record QualityInit;

    // Player
    public sealed record EnableControl(bool Value);
    public sealed record SetControlType(bool Relative);
    public sealed record SetControlValue(float Value);

    // Menus
    public sealed record CloseThen(Panel Panel);
    public sealed record FightHandle;
    public sealed record EnsureAtlases;

    // Mecha screens
    public sealed record ShowChangeEffect(PFighter Fighter);
    /// <summary>
    /// Record equality compares a List by reference, not by its items. Two of these match only if
    /// OtherValue is the same list instance or null in both.
    /// </summary>
    public sealed record SetCurrentMecha(uint Id, uint Skin, bool IsCatch, List<PKv>? OtherValue);
    public sealed record OKHandle;
    public sealed record ShowHandbook;
    public sealed record SetFocus(uint Id);

    // Inventory
    public sealed record RefreshView(int AfterAction);
    public sealed record OpenStore(int Type);
    /// <summary>
    /// The list is compared by reference here as well, so an expected value built with a new list
    /// does not match even when the items are the same.
    /// </summary>
    public sealed record ShowAwardsPanel(List<uint> Award);
    public sealed record ShowPlayerInfo(List<PDiffProgress> ModeInfo, List<PPassFighter> PassFighter, uint ActiveNum, uint ActivePoint, string Name, uint RankLvl, uint RankScore);

    // Platform
    public sealed record CheckUpdate;
    public sealed record CreateRole;
    public sealed record EnterRole;
    public sealed record ContinueLogin;
    public sealed record ClearLogining;
    public sealed record SetNameSuccess;
    public sealed record PreLoadCollectAds;
    public sealed record Quit;

    // Foundation
    public sealed record StopBMG;
    public sealed record SceneVolumn(float Value);
    public sealed record SceneMute(bool Value);
    public sealed record EffectVolumn(float Value);
    public sealed record EffectMute(bool Value);
    /// <summary>
    /// Floats are compared exactly, without a tolerance, so the expected value must be the very
    /// float passed, such as 1f.
    /// </summary>
    public sealed record SetTimeScale(float Value);
    public sealed record SetServerTime(long Value);
    public sealed record SceneChange(uint SceneId);
    public sealed record EnterScene(uint SceneId);
    public sealed record ConfigureCrashReporter(uint PlatformType, string Version, uint UserId);
    public sealed record ShowAward(List<uint> Award);
    public sealed record StartMohu1;
    public sealed record EndMohu;
}
