/*
 * Receives the module 9 replies and keeps what the screens read, partly in its own fields and
 * partly in the player record. The comment list is paged: ApplyMore asks for the page after index
 * in the current area, OnPage merges the answer and moves index, and a refusal ends the paging
 * through hasMore. A player card joins two replies, since OnPlayerCard takes its extras from the
 * last 9_13 reply.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 9: comments, ranking, player cards, gift codes, sharing and invitations.</summary>
public sealed class CommentController : NetEventSource
{
    public const string INFO_UPDATE = "INFO_UPDATE";
    public const string UPDATE_RANK = "UPDATE_RANK";
    public const string NO_MORE = "NO_MORE";
    public const string REFRESH_SHARE = "REFRESH_SHARE";
    /// <summary>
    /// The step between page requests in ApplyMore, and the most entries OnPage merges from one
    /// reply for the current area.
    /// </summary>
    private const int PageSize = 10;

    public uint area;
    public List<PComment> comments = new();
    public uint index;
    public bool hasMore = true;
    public CommentRank_S2C_9_10? rankMsg;
    public List<PRank> ranks = new();
    /// <summary>
    /// Last 9_13 reply; its extras reach a card only if it was handled before the 9_11 reply that
    /// opens the card.
    /// </summary>
    private CommentPlayerOtherInfo_S2C_9_13? _otherMsg;

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<CommentInfo_S2C_9_1>? InfoReceived;
    public event Action<CommentZan_S2C_9_2>? ZanReceived;
    public event Action<CommentCommitComment_S2C_9_3>? CommitCommentReceived;
    public event Action<CommentGift_S2C_9_4>? GiftReceived;
    public event Action<CommentRank_S2C_9_10>? RankReceived;
    public event Action<CommentPlayerRankInfo_S2C_9_11>? PlayerRankInfoReceived;
    public event Action<CommentPrank_S2C_9_12>? PrankReceived;
    public event Action<CommentPlayerOtherInfo_S2C_9_13>? PlayerOtherInfoReceived;
    public event Action<CommentPrankdiff6_S2C_9_14>? Prankdiff6Received;
    public event Action<CommentShareInfo_S2C_9_20>? ShareInfoReceived;
    public event Action<CommentInvite_S2C_9_21>? Invite21Received;
    public event Action<CommentInvite_S2C_9_22>? Invite22Received;

    public CommentController(NetContext context) : base(context)
    {
        On(CMD.CMD_9_1, m => new CommentInfo_S2C_9_1(m), OnPage, r => InfoReceived?.Invoke(r));
        // Failed is called for its message alone; a granted reply changes no record here and goes
        // straight to the subscribers.
        On(CMD.CMD_9_2, m => new CommentZan_S2C_9_2(m), r => Failed(r.code), r => ZanReceived?.Invoke(r));
        On(CMD.CMD_9_3, m => new CommentCommitComment_S2C_9_3(m), r => Failed(r.code), r => CommitCommentReceived?.Invoke(r));
        On(CMD.CMD_9_4, m => new CommentGift_S2C_9_4(m), r =>
        {
            // A refusal leaves the gift panel open.
            if (!Failed(r.code)) Context.Seams.Inventory.GiftPanel.Close();
        }, r => GiftReceived?.Invoke(r));
        On(CMD.CMD_9_10, m => new CommentRank_S2C_9_10(m), r =>
        {
            rankMsg = r;
            ranks = r.list;
            dispatchEvent(UPDATE_RANK);
        }, r => RankReceived?.Invoke(r));
        On(CMD.CMD_9_11, m => new CommentPlayerRankInfo_S2C_9_11(m), OnPlayerCard, r => PlayerRankInfoReceived?.Invoke(r));
        On(CMD.CMD_9_12, m => new CommentPrank_S2C_9_12(m), r => Context.Player.rank = r.rankinfo, r => PrankReceived?.Invoke(r));
        On(CMD.CMD_9_13, m => new CommentPlayerOtherInfo_S2C_9_13(m), r => _otherMsg = r, r => PlayerOtherInfoReceived?.Invoke(r));
        On(CMD.CMD_9_14, m => new CommentPrankdiff6_S2C_9_14(m), r => Context.Player.rankdiff6 = r.rankinfo, r => Prankdiff6Received?.Invoke(r));
        On(CMD.CMD_9_20, m => new CommentShareInfo_S2C_9_20(m), r =>
        {
            var player = Context.Player;
            player.hasShare = r.hasShare;
            player.friend = r.friend;
            player.today_rewards = r.today_rewards;
            player.total_rewards = r.total_rewards;
            dispatchEvent(REFRESH_SHARE);
        }, r => ShareInfoReceived?.Invoke(r));
        On(CMD.CMD_9_21, m => new CommentInvite_S2C_9_21(m), r => Failed(r.code), r => Invite21Received?.Invoke(r));
        On(CMD.CMD_9_22, m => new CommentInvite_S2C_9_22(m), r =>
        {
            if (!Failed(r.code)) Context.Ecode.ShowMsg(Context.Shell.GetWord("CommentController.rewards"));
        }, r => Invite22Received?.Invoke(r));
    }

    public static CommentController Instance => NetContext.Current.Comment;

    /// <summary>
    /// Puts the paging back to its start. hasMore has to return to true, or ApplyMore would send
    /// nothing after an earlier list had ended.
    /// </summary>
    public override void ResetCache()
    {
        area = 0;
        comments = new();
        index = 0;
        hasMore = true;
        rankMsg = null;
        ranks = new();
        _otherMsg = null;
    }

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
    /// A refusal code ends the paging and leaves the comments, area and index as they were. A page
    /// of another area replaces the whole list and allows further requests again.
    /// </summary>
    private void OnPage(CommentInfo_S2C_9_1 reply)
    {
        if (reply.code != 0)
        {
            hasMore = false;
            dispatchEvent(NO_MORE);
            Context.Ecode.ShowEcodeMsg(reply.code);
            return;
        }
        if (reply.areaid == area)
        {
            for (int k = 0; k < PageSize && k < reply.list.Count; k++)
            {
                // reply.index is the list position of the page's first entry. Positions already
                // filled are overwritten, so receiving a page twice makes no duplicates, and later
                // ones are appended: with 15 comments and index 10, entries 0 to 4 replace
                // positions 10 to 14 and entry 5 is added as position 15. The sum is a long, so a
                // large index cannot wrap round.
                long p = (long)reply.index + k;
                if (p < comments.Count)
                {
                    comments[(int)p] = reply.list[k];
                }
                else
                {
                    comments.Add(reply.list[k]);
                }
            }
        }
        else
        {
            comments = reply.list;
            hasMore = true;
        }
        // ApplyMore builds its next request from area and index, so both are set whichever branch
        // ran.
        area = reply.areaid;
        index = reply.index;
        dispatchEvent(INFO_UPDATE);
    }

    /// <summary>The card takes the extras of a 9_13 only when they are about the same player.</summary>
    private void OnPlayerCard(CommentPlayerRankInfo_S2C_9_11 reply)
    {
        var other = _otherMsg != null && _otherMsg.playerID == reply.playerID ? _otherMsg : null;
        // Points and rank score are 0 when no extras of this player are held.
        uint points = other?.achievePoint ?? 0;
        uint rankLvl = other?.rankLvl ?? Context.Player.rank?.rankLvl ?? 0;
        uint rankScore = other?.rankScore ?? 0;
        // The card's arguments: progress, passed fighters, active count, points, name, rank level, rank score.
        Context.Seams.Inventory.Open(new InventoryScreen.PlayerCard(reply.progress, reply.pass_fighter, reply.activeNum, points, PlainText.Escape(reply.name), rankLvl, rankScore));
    }

    /// <summary>
    /// With index 20 the request asks from 30. index moves only when the reply arrives, so a second
    /// call before that asks for the same page, which OnPage merges without duplicates.
    /// </summary>
    public void ApplyMore()
    {
        if (hasMore)
        {
            Module_9.Send_C2S_9_1(Context.Requests, area, index + PageSize);
        }
    }

    /// <summary>
    /// No rank or rank level 0 gives 2000; level 5 gives 5 × 300 + 2000 = 3500.
    /// </summary>
    public uint GetGoldMax()
    {
        var rank = Context.Player.rank;
        return rank == null || rank.rankLvl == 0 ? 2000u : rank.rankLvl * 300 + 2000;
    }

    /// <summary>
    /// Sums the points of the open achievement rows, whether or not the player has earned them;
    /// closed rows add 0.
    /// </summary>
    public uint GetAllAchievePoint()
    {
        uint sum = 0;
        foreach (var row in Context.Shell.GetRows<SysAchievementData>())
        {
            sum += row.isOpen ? row.point : 0;
        }
        return sum;
    }
}
