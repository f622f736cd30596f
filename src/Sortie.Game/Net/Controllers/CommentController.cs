using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 9: comments, ranking, player cards, gift codes, sharing and invitations.</summary>
public sealed class CommentController : NetEventSource
{
    public const string INFO_UPDATE = "INFO_UPDATE";
    public const string UPDATE_RANK = "UPDATE_RANK";
    public const string NO_MORE = "NO_MORE";
    public const string REFRESH_SHARE = "REFRESH_SHARE";
    private const int PageSize = 10;

    public uint area;
    public List<PComment> comments = new();
    public uint index;
    public bool hasMore = true;
    public CommentRank_S2C_9_10? rankMsg;
    public List<PRank> ranks = new();
    private CommentPlayerOtherInfo_S2C_9_13? _otherMsg;

    public CommentController(NetContext context) : base(context)
    {
        On(CommentInfo_S2C_9_1.Key, m => new CommentInfo_S2C_9_1(m), OnPage);
        On(CommentZan_S2C_9_2.Key, m => new CommentZan_S2C_9_2(m), r => Failed(r.code));
        On(CommentCommitComment_S2C_9_3.Key, m => new CommentCommitComment_S2C_9_3(m), r => Failed(r.code));
        On(CommentGift_S2C_9_4.Key, m => new CommentGift_S2C_9_4(m), r =>
        {
            if (!Failed(r.code)) Context.Seams.Inventory.GiftPanel.Close();
        });
        On(CommentRank_S2C_9_10.Key, m => new CommentRank_S2C_9_10(m), r =>
        {
            rankMsg = r;
            ranks = r.list;
            dispatchEvent(UPDATE_RANK);
        });
        On(CommentPlayerRankInfo_S2C_9_11.Key, m => new CommentPlayerRankInfo_S2C_9_11(m), OnPlayerCard);
        On(CommentPrank_S2C_9_12.Key, m => new CommentPrank_S2C_9_12(m), r => Context.Player.rank = r.rankinfo);
        On(CommentPlayerOtherInfo_S2C_9_13.Key, m => new CommentPlayerOtherInfo_S2C_9_13(m), r => _otherMsg = r);
        On(CommentPrankdiff6_S2C_9_14.Key, m => new CommentPrankdiff6_S2C_9_14(m), r => Context.Player.rankdiff6 = r.rankinfo);
        On(CommentShareInfo_S2C_9_20.Key, m => new CommentShareInfo_S2C_9_20(m), r =>
        {
            var player = Context.Player;
            player.hasShare = r.hasShare;
            player.friend = r.friend;
            player.today_rewards = r.today_rewards;
            player.total_rewards = r.total_rewards;
            dispatchEvent(REFRESH_SHARE);
        });
        On(CommentInvite_S2C_9_21.Key, m => new CommentInvite_S2C_9_21(m), r => Failed(r.code));
        On(CommentInvite_S2C_9_22.Key, m => new CommentInvite_S2C_9_22(m), r =>
        {
            if (!Failed(r.code)) Context.Ecode.ShowMsg(Context.Shell.GetWord("CommentController.rewards"));
        });
    }

    public static CommentController Instance => NetContext.Current.Comment;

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
        area = reply.areaid;
        index = reply.index;
        dispatchEvent(INFO_UPDATE);
    }

    /// <summary>The card takes the extras of a 9_13 only when they are about the same player.</summary>
    private void OnPlayerCard(CommentPlayerRankInfo_S2C_9_11 reply)
    {
        var other = _otherMsg != null && _otherMsg.playerID == reply.playerID ? _otherMsg : null;
        uint points = other?.achievePoint ?? 0;
        uint rankLvl = other?.rankLvl ?? Context.Player.rank?.rankLvl ?? 0;
        uint rankScore = other?.rankScore ?? 0;
        // The card's arguments: progress, passed fighters, active count, points, name, rank level, rank score.
        Context.Seams.Inventory.PlayerInfoPanel.Show(reply.progress, reply.pass_fighter, reply.activeNum, points, PlainText.Escape(reply.name), rankLvl, rankScore);
    }

    public void ApplyMore()
    {
        if (hasMore)
        {
            Module_9.Send_C2S_9_1(Context.Requests, area, index + PageSize);
        }
    }

    public uint GetGoldMax()
    {
        var rank = Context.Player.rank;
        return rank == null || rank.rankLvl == 0 ? 2000u : rank.rankLvl * 300 + 2000;
    }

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
