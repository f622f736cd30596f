/*
 * Applies the module 13 replies for gathering, exploration and sign-in to the player record, shows
 * awards through the shell and raises an event for the screens or opens one. Replies with a code
 * pass through Failed, which shows the message and stops the handler before the record changes.
 * SetCollect and CanCollectNum work on the same isCollect flags, so a granted gather brings the
 * count of skins left to gather from down to 0.
 */
using Sortie.Data.Records;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 13: gathering from owned skins, exploration and the daily sign-in.</summary>
public sealed class CollectController : NetEventSource
{
    public const string UPDATE = "CollectController.UPDATE";
    public const string EXPLORE_UPDATE = "CollectController.EXPLORE_UPDATE";
    public const string SIGN_UPDATE = "CollectController.SIGN_UPDATE";
    public const uint NothingFound = 10014;

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<CollectCollect_S2C_13_1>? CollectReceived;
    public event Action<CollectExplore_S2C_13_2>? ExploreReceived;
    public event Action<CollectExploreNum_S2C_13_3>? ExploreNumReceived;
    public event Action<CollectSignHandle_S2C_13_4>? SignHandleReceived;
    public event Action<CollectSignInfo_S2C_13_5>? SignInfoReceived;

    public CollectController(NetContext context) : base(context)
    {
        On(CMD.CMD_13_1, m => new CollectCollect_S2C_13_1(m), r =>
        {
            // Comes before the code check, so that a refused gather closes the panel as well.
            Context.Shell.CloseWorkingPanel();
            if (Failed(r.code)) return;
            // The list holds the goods id first and its amount second.
            Context.Shell.ShowAward([GoodsController.GOLD, r.gold]);
            SetCollect(true);
            dispatchEvent(UPDATE);
        }, r => CollectReceived?.Invoke(r));
        On(CMD.CMD_13_2, m => new CollectExplore_S2C_13_2(m), r =>
        {
            // The code comes first: a refused explore changes nothing.
            if (Failed(r.code)) return;
            Context.Player.exploreNum = r.exnum;
            // An empty list or one that starts with NothingFound shows no award, yet the new
            // explore count stays and the event is still raised.
            if (r.award.Count > 0 && r.award[0] != NothingFound)
            {
                Context.Shell.ShowAward(r.award);
            }
            dispatchEvent(EXPLORE_UPDATE);
        }, r => ExploreReceived?.Invoke(r));
        On(CMD.CMD_13_3, m => new CollectExploreNum_S2C_13_3(m), r =>
        {
            Context.Player.exploreNum = r.exnum;
            dispatchEvent(EXPLORE_UPDATE);
        }, r => ExploreNumReceived?.Invoke(r));
        On(CMD.CMD_13_4, m => new CollectSignHandle_S2C_13_4(m), r =>
        {
            if (Failed(r.code)) return;
            Context.Player.signin = true;
            // Rows are keyed by 1000 plus signindate, which the 13_5 handler sets: 3 reads row
            // 1003. Without a row the sign-in still counts and only the award display is left out.
            var row = Context.Shell.GetRow<SysSigninData>(Context.Player.signindate + 1000);
            if (row != null)
            {
                Context.Shell.ShowAward(row.goods);
            }
            dispatchEvent(SIGN_UPDATE);
        }, r => SignHandleReceived?.Invoke(r));
        On(CMD.CMD_13_5, m => new CollectSignInfo_S2C_13_5(m), r =>
        {
            Context.Player.signin = r.hassign;
            Context.Player.signindate = r.signDate;
            // Opened last, so that the screen finds both sign-in fields already set.
            Context.Seams.Inventory.Open(new InventoryScreen.Signin());
        }, r => SignInfoReceived?.Invoke(r));
    }

    public static CollectController Instance => NetContext.Current.Collect;

    private bool Failed(ushort code)
    {
        if (code == 0)
        {
            return false;
        }
        Context.Ecode.ShowEcodeMsg(code);
        return true;
    }

    /// <summary>
    /// Touches owned skins of owned mechas only, the same two conditions that CanCollectNum tests;
    /// the two must change together.
    /// </summary>
    public void SetCollect(bool value)
    {
        foreach (var fighter in Context.Player.fighters)
        {
            if (fighter.status != FightEnum.STATUS_OWNED)
            {
                continue;
            }
            foreach (var skin in fighter.skinList)
            {
                if (skin.isOwn)
                {
                    skin.isCollect = value;
                }
            }
        }
    }

    public bool CanCollect() => CanCollectNum() > 0;

    /// <summary>
    /// Counts skins, not mechas: an owned mecha with three owned skins, one of them gathered from,
    /// adds 2.
    /// </summary>
    public int CanCollectNum()
    {
        int count = 0;
        foreach (var fighter in Context.Player.fighters)
        {
            if (fighter.status == FightEnum.STATUS_OWNED)
            {
                count += fighter.skinList.Count(s => s.isOwn && !s.isCollect);
            }
        }
        return count;
    }
}
