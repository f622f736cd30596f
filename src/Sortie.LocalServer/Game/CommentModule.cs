/*
 * Handles what a player does around others: comment boards, rankings, player cards, gift codes and
 * invitations. Comments and likes are read from Store and written through Context.Stage, while
 * gift codes and invitations change the player's own state and go through Save. The handlers that
 * write work out a result code in a chain of tests, pass it through Code, act only if Success
 * comes back, and then reply. Rankings and cards show stored players beside the built-in
 * SampleRivals.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 9: comments, the ranking, player cards, gift codes, sharing and invitations.</summary>
internal sealed class CommentModule(GameContext context) : ModuleHandler(context)
{
    /// <summary>
    /// Comments asked of the store for one 9_1 request; the request's index is the position of the
    /// first one, not a page number.
    /// </summary>
    private const int CommentPage = 10;
    /// <summary>The longest comment in UTF-16 units, as the client's input field allows.</summary>
    public const int MaxCommentLength = 200;
    private const int RankListLength = 50;

    public override int Module => 9;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case CommentInfo_C2S_9_1 page:
                OnCommentPage(session, page);
                break;
            case CommentZan_C2S_9_2 like:
                OnLike(session, game, like);
                break;
            case CommentCommitComment_C2S_9_3 post:
                OnPost(session, game, post);
                break;
            case CommentGift_C2S_9_4 gift:
                OnGift(session, game, gift);
                break;
            case CommentRank_C2S_9_10 rank:
                OnRanking(session, state, rank);
                break;
            case CommentPlayerRankInfo_C2S_9_11 card:
                OnPlayerCard(session, card);
                break;
            case CommentPrank_C2S_9_12:
                Reply(session, new CommentPrank_S2C_9_12 { rankinfo = Standings.RankOf(state, 0) });
                break;
            case CommentPrankdiff6_C2S_9_14:
                Reply(session, new CommentPrankdiff6_S2C_9_14 { rankinfo = Standings.RankOf(state, 6) });
                break;
            case CommentShareInfo_C2S_9_20:
                Pushes.Share(session, state);
                break;
            case CommentInvite_C2S_9_21:
                // Only acknowledged, with no change of state; the reward belongs to 9_22.
                Reply(session, new CommentInvite_S2C_9_21 { code = Code(CommentInvite_S2C_9_21.Key, ResultCodes.Success) });
                break;
            case CommentInvite_C2S_9_22 invite:
                OnInvite(session, game, invite);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>Comments are kept only under the areas of the role and sector tables, so the boards cannot grow under made-up keys.</summary>
    private bool KnownArea(uint area, int key)
    {
        if (SampleComments.IsKnownArea(Content, area))
        {
            return true;
        }
        Log($"[game] {key >> 8}_{key & 0xFF} for unknown comment area {area} refused");
        return false;
    }

    private void OnCommentPage(PlayerSession session, CommentInfo_C2S_9_1 request)
    {
        bool known = KnownArea(request.areaid, CommentInfo_C2S_9_1.Key);
        int count = known ? Store.CommentCount(request.areaid) : 0;
        // Index 0 on an empty area is a Success with an empty list, while a later index at or past
        // the end gives EndOfList: of 12 comments, index 10 brings the last two and index 12 the
        // end.
        ushort code = !known ? ResultCodes.UnknownItem
            : request.index > 0 && request.index >= count ? ResultCodes.EndOfList
            : ResultCodes.Success;
        code = Code(CommentInfo_S2C_9_1.Key, code);
        // The index test spares the store a read for an empty area and makes sure the cast to int
        // fits.
        var page = code == ResultCodes.Success && request.index < count ? Store.Comments(request.areaid, (int)request.index, CommentPage) : new List<PComment>();
        Reply(session, new CommentInfo_S2C_9_1 { code = code, areaid = request.areaid, index = request.index, list = page });
    }

    private void OnLike(PlayerSession session, GameSession game, CommentZan_C2S_9_2 request)
    {
        // An unknown area gives null without asking the store, so it ends in the same UnknownItem
        // as a missing comment.
        var comment = KnownArea(request.areaid, CommentZan_C2S_9_2.Key) ? Store.FindComment(request.areaid, request.commentID) : null;
        uint player = game.State.Id;
        // Likes are looked up by comment id and player, without the area, so comment ids must be
        // unique over all areas.
        ushort code = comment == null ? ResultCodes.UnknownItem : Store.HasLiked(request.commentID, player) ? ResultCodes.AlreadyDone : ResultCodes.Success;
        code = Code(CommentZan_S2C_9_2.Key, code);
        if (code == ResultCodes.Success)
        {
            Context.Stage(writer => writer.AddLike(request.commentID, player));
        }
        Reply(session, new CommentZan_S2C_9_2 { code = code, areaid = request.areaid, commentID = request.commentID });
    }

    private void OnPost(PlayerSession session, GameSession game, CommentCommitComment_C2S_9_3 request)
    {
        // Kept as plain text; the client shows every player's text without markup.
        string text = CheckText(request.content, MaxCommentLength);
        // The order decides which refusal is told: the area must be known before its comments are
        // counted, and its own limit comes before the total. With a limit of 100, the 100th
        // comment passes (99 stored) and the next is refused.
        ushort code = !KnownArea(request.areaid, CommentCommitComment_C2S_9_3.Key) ? ResultCodes.UnknownItem
            : text.Length == 0 ? ResultCodes.BadRequest
            : Store.CommentCount(request.areaid) >= Rules.MaxCommentsPerArea ? ResultCodes.CommentAreaFull
            : Store.CommentTotal() >= Rules.MaxCommentsTotal ? ResultCodes.CommentsFull
            : ResultCodes.Success;
        code = Code(CommentCommitComment_S2C_9_3.Key, code);
        if (code == ResultCodes.Success)
        {
            // Id and name come from the session's state, so the request has no say in who the
            // author is.
            var comment = new PComment
            {
                playerid = game.State.Id,
                name = game.State.Name,
                commentTime = Now().Ticks,
                content = text,
            };
            Context.Stage(writer => writer.AddComment(request.areaid, comment));
        }
        else if (code is ResultCodes.CommentAreaFull or ResultCodes.CommentsFull)
        {
            Log($"[game] comment of player {game.State.Id} in area {request.areaid} refused with {code}: the board is full");
        }
        Reply(session, new CommentCommitComment_S2C_9_3 { code = code });
    }

    private void OnGift(PlayerSession session, GameSession game, CommentGift_C2S_9_4 request)
    {
        var state = game.State;
        string code = request.cdkey.Trim();
        // An empty entry is not looked up, so it cannot match a gift row with empty content.
        var gift = code.Length == 0 ? null : Content.Gifts.Values.FirstOrDefault(g => string.Equals(g.content, code, StringComparison.OrdinalIgnoreCase));
        // Used codes are compared without regard to case, as in the lookup, so typing a code in
        // other letters does not redeem it twice.
        ushort result = gift == null ? ResultCodes.UnknownItem
            : state.UsedGiftCodes.Contains(gift.content, StringComparer.OrdinalIgnoreCase) ? ResultCodes.AlreadyDone
            : ResultCodes.Success;
        result = Code(CommentGift_S2C_9_4.Key, result);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (result == ResultCodes.Success)
        {
            // The table's spelling is stored, not the player's. The ! relies on Code not turning
            // UnknownItem into Success.
            state.UsedGiftCodes.Add(gift!.content);
            changed = Rewards.Grant(state, gift.award, goods);
            Save(state);
        }
        Reply(session, new CommentGift_S2C_9_4 { code = result });
        Pushes.Updates(session, state, changed, goods);
    }

    /// <summary>
    /// List 0 is the ranked difficulty of the player's tier, list 1 the weekly difficulty 6, every
    /// other type the tiers and rank scores; the stored players stand beside the sample rivals.
    /// </summary>
    private void OnRanking(PlayerSession session, PlayerState state, CommentRank_C2S_9_10 request)
    {
        List<PRank> list;
        int total;
        if (request.type <= 1)
        {
            int diff = request.type == 0 ? Standings.RankedDiff(Standings.TierOf(state)) : Difficulties - 1;
            // More waves rank higher; equal waves go to the lower progress.diff, then to the lower
            // id, which keeps the order fixed between ties. Reading only the store's first 50 is
            // enough for the merged top 50 as long as Store.Ranking sorts the same way.
            var runs = Store.Ranking(diff, RankListLength).Concat(SampleRivals.Runs(diff))
                .OrderByDescending(r => r.progress.wave).ThenBy(r => r.progress.diff).ThenBy(r => r.id).ToList();
            // Counts the runs beyond the listed ones too: 80 stored and 10 rivals give a total of
            // 90 with 50 rows sent.
            total = Store.RankedCount(diff) + SampleRivals.Runs(diff).Count();
            list = runs.Take(RankListLength).ToList();
        }
        else
        {
            // The store only supplies the ids here; tier and score come from each player's state,
            // and OfType drops the ids for which Known returns null.
            var players = Store.Ranking(0, RankListLength).Select(r => Context.Known(r.id)).OfType<PlayerState>().Select(p => Standings.RankOf(p, 0));
            var rivals = SampleRivals.All.Select(r => new PRank { id = r.Id, name = r.Name, rankLvl = r.RankLvl, rankScore = r.RankScore });
            var all = players.Concat(rivals).OrderByDescending(r => r.rankLvl).ThenByDescending(r => r.rankScore).ThenBy(r => r.id).ToList();
            total = all.Count;
            list = all.Take(RankListLength).ToList();
        }
        for (int i = 0; i < list.Count; i++)
        {
            // Ranks are places in the finished list, starting at 1, so two equal results still get
            // different ranks.
            list[i].rank = i + 1;
        }
        // The own places first, so the list's "my rank" is counted as this list is.
        Pushes.Ranks(session, state);
        Reply(session, new CommentRank_S2C_9_10 { type = request.type, total = total, list = list });
    }

    private void OnPlayerCard(PlayerSession session, CommentPlayerRankInfo_C2S_9_11 request)
    {
        // Rivals are tried first, so their ids must stay apart from those of stored players.
        if (SampleRivals.Find(request.playerID) is { } rival)
        {
            Reply(session, new CommentPlayerOtherInfo_S2C_9_13 { playerID = rival.Id, achievePoint = rival.AchievePoint, rankLvl = rival.RankLvl, rankScore = rival.RankScore });
            Reply(session, new CommentPlayerRankInfo_S2C_9_11
            {
                playerID = rival.Id,
                name = rival.Name,
                activeNum = rival.ActiveNum,
                progress = rival.Progress,
                pass_fighter = rival.Pass,
            });
            return;
        }
        // Known is asked only for ids the store has; for others the request is logged and gets no
        // reply.
        var other = Store.PlayerExists(request.playerID) ? Context.Known(request.playerID) : null;
        if (other == null)
        {
            Log($"[game] player card of unknown player {request.playerID} asked for; ignored");
            return;
        }
        var rank = Standings.RankOf(other, 0);
        // The extras come first: the client keeps them for the card that follows.
        Reply(session, new CommentPlayerOtherInfo_S2C_9_13 { playerID = other.Id, achievePoint = Standings.AchievePoints(other), rankLvl = rank.rankLvl, rankScore = rank.rankScore });
        Reply(session, new CommentPlayerRankInfo_S2C_9_11
        {
            playerID = other.Id,
            name = other.Name,
            activeNum = (uint)other.Achieve.Count(a => a.val == AchieveClaimed),
            progress = other.Progress,
            pass_fighter = other.PassFighters,
        });
    }

    private void OnInvite(PlayerSession session, GameSession game, CommentInvite_C2S_9_22 request)
    {
        var state = game.State;
        string name = CheckText(request.name, MaxNameLength);
        // NameTaken serves here as the test that a player of that name exists; the player's own
        // name is ruled out first, whatever its case.
        bool known = name.Length > 0 && !string.Equals(name, state.Name, StringComparison.OrdinalIgnoreCase) && Standings.NameTaken(name, state.Id);
        // Friend doubles as the mark that the invitation was used: once it is set, a later request
        // ends in AlreadyDone, even with an unknown name.
        ushort code = state.Friend.Length > 0 ? ResultCodes.AlreadyDone : !known ? ResultCodes.NoPlayer : ResultCodes.Success;
        code = Code(CommentInvite_S2C_9_22.Key, code);
        if (code == ResultCodes.Success)
        {
            // The named friend gets nothing here; the 100 goes to this player's gold and to both
            // reward counters.
            state.Friend = name;
            state.TodayRewards = Add(state.TodayRewards, 100);
            state.TotalRewards = Add(state.TotalRewards, 100);
            state.Gold = Add(state.Gold, 100);
            Save(state);
        }
        Reply(session, new CommentInvite_S2C_9_22 { code = code });
        if (code == ResultCodes.Success)
        {
            Pushes.Share(session, state);
            Pushes.Money(session, state);
        }
    }
}
