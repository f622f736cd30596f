/*
 * Picks the next tutorial step from stored marks and the player's progress, then tracks it until a
 * screen reports it done. CheckCoach tries the Coach... conditions in a fixed order, and the first
 * to return true ends the walk. Most conditions open a confirm panel through Offer, whose To...
 * answers open the screen and raise the flag; the matching ...Complete call lowers it and, except
 * for the sector step, stores the mark. The stamina, cube and chip checks further down are
 * separate from this chain and keep no marks.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Menus;

/// <summary>
/// The menu's tutorial prompts: on each entry into the menu at most one pending prompt is offered;
/// the screens read the flags to point at the step and report it done, which stores a per-player
/// mark ("name" + the player id; absent or 0 = pending, 1 = done). The flags are reset at login and
/// logout, so one player's pending hints never show for another.
/// </summary>
public sealed class CoachController : MyEventDispatcher
{
    /// <summary>
    /// coachSquare, coachStrength and coachRank are raised by their conditions, and
    /// coachStrengthWhenFail as its prompt is offered. The other flags wait for an answer in the
    /// confirm panel.
    /// </summary>
    public bool coachSquare;
    public bool coachBlackhold;
    public bool coachMecha;
    public bool coachStrength;
    public bool coachCollect;
    public bool coachRank;
    public bool coachMode;
    public bool coachSector;
    public bool coachPass;
    public bool coachStrengthWhenFail;
    /// <summary>
    /// The last step passed to CoachMechaNext. CoachMechaComplete finishes the tutorial only when
    /// this is 2.
    /// </summary>
    public int _mechaStep;

    /// <summary>
    /// Kept as a service of the current run, so the controller, its context and the battle status
    /// source belong to that run.
    /// </summary>
    private sealed class Holder
    {
        public CoachController? instance;
        public NetContext? context;
        public Func<int>? battleStatus;
    }

    public static CoachController Instance
    {
        get
        {
            var holder = Run.Current.Service<Holder>();
            var context = NetContext.Current;
            // A changed NetContext gets a new controller with all flags down, and the handlers are
            // attached to that context's Login. They reset whichever controller the holder has at
            // that moment. battleStatus is not replaced here, so a supplied source outlives the
            // change of context.
            if (holder.instance is null || !ReferenceEquals(holder.context, context))
            {
                holder.instance = new CoachController();
                holder.context = context;
                context.Login.LoginReceived += _ => holder.instance?.ResetFlags();
                context.Login.LogoutReceived += _ => holder.instance?.ResetFlags();
            }
            return holder.instance;
        }
    }

    /// <summary>The battle director's status (3 after a lost battle); the battle flow supplies it for the run.</summary>
    public static Func<int> BattleStatus
    {
        // Without a supplied source, the status is read from the current battle's director at each
        // call.
        get => Run.Current.Service<Holder>().battleStatus ?? DirectorStatus;
        set => Run.Current.Service<Holder>().battleStatus = value;
    }

    /// <summary>The battle director's status (1 playing, 2 passed, 3 failed).</summary>
    private static int DirectorStatus() => Sortie.Game.Battle.BattleContext.Current.Director.status;

    /// <summary>
    /// Clears only the state in memory. Stored marks stay, so a finished step is not offered again
    /// after the next login.
    /// </summary>
    public void ResetFlags()
    {
        coachSquare = coachBlackhold = coachMecha = coachStrength = coachCollect = false;
        coachRank = coachMode = coachSector = coachPass = coachStrengthWhenFail = false;
        _mechaStep = 0;
    }

    // ---- marks ----

    private static string Key(string name) => name + PlayerVo.Instance.id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The player id is read at each call, so marks follow the current player: "CoachMode" for id
    /// 42 is stored as "CoachMode42". Names must be spelled alike where they are read and written,
    /// including "CoacheMecha", "coachPass" and "CoachGuidance".
    /// </summary>
    public static int GetMark(string name) => Sortie.Framework.Settings.GetInt(Key(name), 0);

    public static void SetMark(string name)
    {
        Sortie.Framework.Settings.SetInt(Key(name), 1);
        Sortie.Framework.Settings.Save();
    }

    public bool HasCoachMode() => GetMark("CoachMode") == 1;

    // ---- the chain ----

    public void CheckCoach()
    {
        // Runs outside the chain and returns nothing, so coachStrength can be up together with any
        // one of the prompts below.
        CoachStrength();
        // The || stops at the first true, so later conditions are not even evaluated and no second
        // panel is opened over the first. Reordering the calls changes which step wins when
        // several are pending.
        if (CoachSquare() || CoachMode() || CoachPass() || CoachSector() || CoachMecha() || CoachStrengthWhenFail() || CoachBlackhold() ||
            CoachCollect())
            return;
        CoachRank();
    }

    public void CoachStrength() => coachStrength = GetMark("CoachStrength") == 0;

    public bool CoachSquare()
    {
        // Raises the flag without a confirm panel. While this mark is missing, the rest of the
        // chain is held back.
        coachSquare = GetMark("CoachSquare") == 0;
        return coachSquare;
    }

    public bool CoachMode()
    {
        var player = PlayerVo.Instance;
        // Needs the sector passed and the first difficulty entry still at wave 0, so the prompt
        // ends once that entry has progress, even without a mark.
        if (!SectorController.Instance.IsPassSector() || MenuRows.FirstDiff(player.myDiffInfo).wave != 0 || GetMark("CoachMode") == 1) return false;
        Offer("CoachController.desc10", "ConfirmPanel.go", ToMode1, "ConfirmPanel.no", ToMode2);
        return true;
    }

    public bool CoachPass()
    {
        if (GetMark("coachPass") != 0 || !GameInfoModel.Instance.IsPass()) return false;
        Offer("CoachController.desc8", "CoachController.toToCheck", ToCoachPass, "ConfirmPanel.cancel", ToCoachPass2);
        return true;
    }

    /// <summary>Offered while sector 12 is locked but can be unlocked; without a sector 12 in the list there is nothing to unlock.</summary>
    public bool CoachSector()
    {
        // No mark is kept for this step. It depends on the sector's state alone, so it comes back
        // at each check until sector 12 is active or can no longer be opened.
        coachSector = false;
        var sector = SectorController.Instance.GetSector(12);
        if (sector is null || sector.isActive || !SectorController.Instance.CanOpen(12)) return false;
        Offer("CoachController.desc6", "ConfirmPanel.golock", ToUnlock, "ConfirmPanel.giveup", null);
        return true;
    }

    public bool CoachMecha()
    {
        if (GetMark("CoacheMecha") == 1 || FighterController.Instance.GetFighterTypeNum() < 2) return false;
        Offer("CoachController.desc5", "ConfirmPanel.goset", ToMecha, "ConfirmPanel.noset", null);
        return true;
    }

    public bool CoachStrengthWhenFail()
    {
        // Outside a lost battle the earlier flag is returned unchanged. If it is still up from a
        // previous offer, the chain ends here without a new panel.
        if (SectorController.Instance.IsPassSector() || BattleStatus() != 3) return coachStrengthWhenFail;
        coachStrengthWhenFail = GetMark("coachStrengthWhenFail") == 0;
        if (coachStrengthWhenFail) Offer("CoachController.desc11", "TaskDailyItem.go", ToStength, "ConfirmPanel.cancel", null);
        return coachStrengthWhenFail;
    }

    public bool CoachBlackhold()
    {
        var first = MenuRows.FirstDiff(PlayerVo.Instance.myDiffInfo);
        // Wave 15 counts only with ratio 0, and any later wave counts whatever its ratio: 15 with
        // ratio 2 is not reached, 16 with ratio 2 is.
        bool reached = first.wave > 15 || (first.wave == 15 && first.ratio == 0);
        if (!reached || GetMark("coachBlackhold") == 1) return false;
        Offer("CoachController.desc9", "ConfirmPanel.go", ToBlackhold, "ConfirmPanel.no", null);
        return true;
    }

    public bool CoachCollect()
    {
        if (GetMark("CoachCollect") == 1 || FighterController.Instance.OwnFightNum < 3) return false;
        // The advertisement is preloaded before the offer, because accepting leads towards
        // gathering, which may show one.
        ClientSeams.Current.Platform.AdsManager.PreLoadCollectAds();
        Offer("CoachController.desc7", "ConfirmPanel.gocollect", ToCollect, "ConfirmPanel.nocollect", null);
        return true;
    }

    public bool CoachRank()
    {
        var rank = PlayerVo.Instance.rank;
        // Applies only at level 1, score 3 and rank 0. In any other state the earlier flag is left
        // as it is and returned.
        if (rank is null || rank.rankLvl != 1 || rank.rankScore != 3 || rank.rank != 0) return coachRank;
        coachRank = GetMark("CoachGuidance") == 0;
        return coachRank;
    }

    /// <summary>
    /// With no confirm panel available nothing is shown, yet the calling condition still returns
    /// true and ends the chain. A null action means that button has no follow-up here.
    /// </summary>
    private static void Offer(string text, string ok, Action? okAction, string cancel, Action? cancelAction) =>
        MenuScreens.Confirm?.Show(LanguageManager.GetWord(text), true, okAction, cancelAction, ok, cancel);

    // ---- answers ----

    private static MainUIPanel? Hub => UIManager.Instance.FindView<MainUIPanel>();

    public void ToMode1()
    {
        OpenDetail();
        coachMode = true;
    }

    /// <summary>
    /// Declining raises the flag too, so the hint is shown after either answer; only
    /// CoachModeComplete stores the mark.
    /// </summary>
    public void ToMode2() => coachMode = true;

    public void ToCoachPass()
    {
        OpenDetail();
        coachPass = true;
    }

    public void ToCoachPass2() => coachPass = true;

    private static void OpenDetail()
    {
        var model = GameInfoModel.Instance;
        // With SelectSector at 0, a sector is set first so that the sector info has one to show.
        if (model.SelectSector == 0) model.SelectSectoring = 11;
        Hub?.ShowSectorInfo();
    }

    public void ToUnlock()
    {
        Hub?.ShowSelectSectorHandle();
        coachSector = true;
    }

    public void ToMecha()
    {
        Hub?.ClickMecha(null);
        _mechaStep = 0;
        coachMecha = true;
    }

    public void ToStength()
    {
        // The flag goes up before ShowStrength so it can already be read while that screen opens.
        // The mark for the failure prompt is stored on accepting, not on completing the strength
        // step.
        coachStrength = true;
        Hub?.ShowStrength();
        coachStrengthWhenFail = false;
        SetMark("coachStrengthWhenFail");
    }

    public void ToBlackhold()
    {
        Hub?.ShowSelectSectorHandle();
        coachBlackhold = true;
    }

    public void ToCollect()
    {
        Hub?.ShowSelectSectorHandle();
        coachCollect = true;
    }

    // ---- completions ----

    public void CoachSquareComplete()
    {
        coachSquare = false;
        SetMark("CoachSquare");
    }

    public void CoachModeComplete()
    {
        coachMode = false;
        SetMark("CoachMode");
    }

    public void CoachPassComplete()
    {
        coachPass = false;
        SetMark("coachPass");
    }

    public void CoachSectorComplete() => coachSector = false;

    public void CoachBlackHoldComplete()
    {
        coachBlackhold = false;
        SetMark("coachBlackhold");
    }

    public void CoachCollectComplete()
    {
        SetMark("CoachCollect");
        coachCollect = false;
    }

    public void CoachStrengthComplete()
    {
        SetMark("CoachStrength");
        coachStrength = false;
    }

    public void CoachRankComplete()
    {
        SetMark("CoachGuidance");
        coachRank = false;
    }

    public void StartCoachMecha() => CoachMechaNext(_mechaStep);

    public void CoachMechaNext(int i)
    {
        _mechaStep = i;
        UIManager.Instance.FindView<Sortie.Game.MechaScreens.MechaPanel>()?.CoachStep(i);
    }

    public void CoachMechaComplete()
    {
        // A call at an earlier step changes nothing, so leaving the tutorial halfway keeps it
        // pending.
        if (_mechaStep != 2) return;
        SetMark("CoacheMecha");
        coachMecha = false;
    }

    // ---- stamina and the pre-battle checks ----

    public void RecoverStamina()
    {
        var player = PlayerVo.Instance;
        if (player.stamina >= 100)
        {
            MenuScreens.Tip(LanguageManager.GetWord("CoachController.desc3"));
            return;
        }
        // Each missing point costs 3 gold: stamina 40 gives 300 - 120 = 180, and 99 gives 3.
        // Negative stamina is clamped to 0, which caps the price at 300, and the check above keeps
        // it positive for the cast to uint. The request is sent only from the callback handed to
        // CostMoney.
        uint price = (uint)(300 - 3 * Math.Max(0, player.stamina));
        MoneyUtil.CostMoney(LanguageManager.GetWord("CoachController.desc4"), GameInfoModel.MONEY_TYPE_GOLD, price,
            () => Module_2.Send_C2S_2_12(NetContext.Current.Requests));
    }

    /// <summary>Offers stamina before a battle. Nothing calls it.</summary>
    public bool CheckStamina(Action? fightAction)
    {
        int stamina = PlayerVo.Instance.stamina;
        // Above 50 there is no prompt; 31 to 50 uses desc2, and 30 or less uses desc1. True means
        // the panel has taken over: its first button recovers stamina and its second runs
        // fightAction.
        if (stamina > 50) return false;
        string text = stamina > 30 ? "CoachController.desc2" : "CoachController.desc1";
        MenuScreens.Confirm?.Show(LanguageManager.GetWord(text), true, RecoverStamina, fightAction, "ConfirmPanel.cover", "ConfirmPanel.fight");
        return true;
    }

    /// <summary>Warns of an empty magic cube before a battle. Nothing calls it.</summary>
    public bool CheckMagicCube(Action? fightAction)
    {
        if (PlayerVo.Instance.magiccube > 1) return false;
        MenuScreens.Notice(LanguageManager.GetWord("CoachController.nomgaic"));
        return true;
    }

    /// <summary>Warns of too few chips before a battle. Nothing calls it.</summary>
    public bool CheckChips(Action? fightAction)
    {
        if (PlayerVo.Instance.chips > 9) return false;
        MenuScreens.Notice(LanguageManager.GetWord("CoachController.nomgaic"));
        return true;
    }
}
