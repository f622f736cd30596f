/*
 * Handles player requests outside battle: claiming rewards, buying, posting and liking comments,
 * inviting, opening boxes and rolling modifiers. A handler that changes player data first works
 * out a result code, passes it through Code, and only on Success edits game.State and calls Save;
 * then it sends the Reply, followed by any pushes of what changed. Grant and Pay report what they
 * touched as Changed flags, and Grant also fills a goods list, both of which go to Push. Comments
 * and likes differ in that they sit in the shared _comments object, which SaveComments writes as a
 * whole.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>Tasks, store, comments, ranking, player cards, gift codes, invitations, mail, supply, gathering, sign-in and modifiers.</summary>
internal sealed partial class GameModules
{
    private const int CommentPage = 10;
    private const int MaxCommentLength = 140;
    private const int RankListLength = 50;

    /// <summary>
    /// Claims one task per request, the first claimable one in list order, because the request
    /// names no task. With none claimable the reply carries AlreadyDone and id 0.
    /// </summary>
    private void OnTaskAward(PlayerSession session, GameSession game)
    {
        var state = game.State;
        var task = state.Tasks.Find(t => t.status == TaskClaimable);
        // The uses of task! below need Code to leave a refusal as a refusal, because task is null
        // in that case. The later handlers lean on the same rule for their own lookups.
        ushort code = Code(TaskAwardDaily_S2C_6_2.Key, task == null ? ResultCodes.AlreadyDone : ResultCodes.Success);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            // The status moves on before the content lookup, so a task without a content row still
            // becomes taken and simply yields no goods.
            task!.status = TaskTaken;
            if (_content.Tasks.TryGetValue(task.task_id, out var row))
            {
                changed = Grant(state, row.award, goods);
            }
            Save(state);
        }
        Reply(session, new TaskAwardDaily_S2C_6_2 { code = code, id = task?.task_id ?? 0 });
        Push(session, state, changed, goods);
    }

    /// <summary>
    /// Sells one store row. The price is a pair, kind then amount, and value is handed to Grant as
    /// the list of goods to give.
    /// </summary>
    private void OnStoreBuy(PlayerSession session, GameSession game, Request_7_1 request)
    {
        var state = game.State;
        var changed = Changed.None;
        var goods = new List<PGoods>();
        // The order of tests matters: Pay comes last, so it is never tried for a missing or closed
        // row, and price[0] and price[1] are read only once both are known to exist.
        ushort code = !_content.Store.TryGetValue(request.id, out var row) || !row.isOpen || row.price.Count < 2 || row.value.Count < 2 ? ResultCodes.UnknownItem
            : !Pay(state, row.price[0], row.price[1], out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(StoreTaskInfo_S2C_7_1.Key, code);
        if (code == ResultCodes.Success)
        {
            // Joins the flags from Pay with those from Grant, so that one Push covers both the
            // spending and the goods received.
            changed |= Grant(state, row!.value, goods);
            Save(state);
        }
        Reply(session, new StoreTaskInfo_S2C_7_1 { code = code, id = request.id });
        Push(session, state, code == ResultCodes.Success ? changed : Changed.None, goods);
    }

    /// <summary>
    /// Creates and registers the area's list on first use, so a caller may insert into the result
    /// directly. Code that only reads uses GetValueOrDefault instead, which keeps empty areas out
    /// of the saved data.
    /// </summary>
    private List<PComment> CommentsOf(uint area)
    {
        if (!_comments.Areas.TryGetValue(area, out var list))
        {
            _comments.Areas[area] = list = new List<PComment>();
        }
        return list;
    }

    /// <summary>
    /// Sends up to CommentPage comments starting at request.index, which counts comments, not
    /// pages. With 25 comments, index 20 returns the last five and index 25 gives AlreadyDone.
    /// Index 0 is accepted even for an empty area, so the client gets an empty first page instead
    /// of a refusal.
    /// </summary>
    private void OnCommentPage(PlayerSession session, Request_9_1 request)
    {
        var list = _comments.Areas.GetValueOrDefault(request.areaid) ?? new List<PComment>();
        ushort code = request.index > 0 && request.index >= list.Count ? ResultCodes.AlreadyDone : ResultCodes.Success;
        code = Code(CommentInfo_S2C_9_1.Key, code);
        var page = new List<PComment>();
        // Min runs on unsigned values before the cast, so a huge index is cut to list.Count and
        // cannot turn into a negative int.
        for (int i = (int)Math.Min(request.index, (uint)list.Count); i < list.Count && page.Count < CommentPage; i++)
        {
            page.Add(list[i]);
        }
        Reply(session, new CommentInfo_S2C_9_1 { code = code, areaid = request.areaid, index = request.index, list = code == ResultCodes.Success ? page : new List<PComment>() });
    }

    /// <summary>
    /// Records one like per player and comment. Likes is keyed by comment id without the area,
    /// which works because OnPost draws ids for all areas from the single counter NextId.
    /// </summary>
    private void OnLike(PlayerSession session, GameSession game, Request_9_2 request)
    {
        var comment = _comments.Areas.GetValueOrDefault(request.areaid)?.Find(c => c.commentid == request.commentID);
        if (!_comments.Likes.TryGetValue(request.commentID, out var likers))
        {
            // This new list stays local until the like is accepted, so a refused request adds no
            // entry to Likes.
            likers = new List<uint>();
        }
        ushort code = comment == null ? ResultCodes.UnknownItem : likers.Contains(game.State.Id) ? ResultCodes.AlreadyDone : ResultCodes.Success;
        code = Code(CommentZan_S2C_9_2.Key, code);
        if (code == ResultCodes.Success)
        {
            likers.Add(game.State.Id);
            _comments.Likes[request.commentID] = likers;
            // num is the count kept on the comment itself and must rise together with likers,
            // which only serves to spot a repeated like.
            comment!.num++;
            SaveComments();
        }
        Reply(session, new CommentZan_S2C_9_2 { code = code, areaid = request.areaid, commentID = request.commentID });
    }

    private void OnPost(PlayerSession session, GameSession game, Request_9_3 request)
    {
        // Kept as plain text; the client shows every player's text without markup.
        string text = CheckText(request.content, MaxCommentLength);
        ushort code = Code(CommentCommitComment_S2C_9_3.Key, text.Length == 0 ? ResultCodes.BadRequest : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            // Inserting at the front keeps each area newest first, which is the order
            // OnCommentPage serves. A new post therefore moves older comments up by one index.
            CommentsOf(request.areaid).Insert(0, new PComment
            {
                commentid = _comments.NextId++,
                playerid = game.State.Id,
                name = game.State.Name,
                commentTime = Now().Ticks,
                content = text,
            });
            SaveComments();
        }
        Reply(session, new CommentCommitComment_S2C_9_3 { code = code });
    }

    /// <summary>
    /// An IOException is logged and swallowed, so the player still gets a normal reply and the
    /// change stays in memory. As the whole object is written each time, the next save that
    /// succeeds includes it. Other exceptions reach the caller.
    /// </summary>
    private void SaveComments()
    {
        try
        {
            _store.SaveShared(CommentsFile, _comments);
        }
        catch (IOException ex)
        {
            _options.Log($"[store] comments could not be saved: {ex.Message}");
        }
    }

    /// <summary>
    /// Redeems a gift code once per player, ignoring case and surrounding spaces.
    /// </summary>
    private void OnGift(PlayerSession session, GameSession game, Request_9_4 request)
    {
        var state = game.State;
        string code = request.cdkey.Trim();
        // A blank code skips the lookup, so it can never match a gift row whose content is empty.
        var gift = code.Length == 0 ? null : _content.Gifts.Values.FirstOrDefault(g => string.Equals(g.content, code, StringComparison.OrdinalIgnoreCase));
        ushort result = gift == null ? ResultCodes.UnknownItem
            : state.UsedGiftCodes.Contains(gift.content, StringComparer.OrdinalIgnoreCase) ? ResultCodes.AlreadyDone
            : ResultCodes.Success;
        result = Code(CommentGift_S2C_9_4.Key, result);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (result == ResultCodes.Success)
        {
            // Stores the spelling from the content table, not what the player typed, so the used
            // list stays uniform.
            state.UsedGiftCodes.Add(gift!.content);
            changed = Grant(state, gift.award, goods);
            Save(state);
        }
        Reply(session, new CommentGift_S2C_9_4 { code = result });
        Push(session, state, changed, goods);
    }

    private void OnRanking(PlayerSession session, Request_9_10 request)
    {
        // Out-of-range types fall back to the highest difficulty, while the reply echoes the type
        // as requested.
        int diff = (int)Math.Min(request.type, Difficulties - 1);
        var ranking = Ranking(diff);
        var list = new List<PRank>();
        for (int i = 0; i < ranking.Count && i < RankListLength; i++)
        {
            var rank = RankOf(ranking[i], diff);
            // Ranks count from 1, so the first entry, at i = 0, gets rank 1.
            rank.rank = i + 1;
            list.Add(rank);
        }
        // total is the full number of ranked players, whereas list stops at RankListLength: 80
        // players give total 80 and 50 rows.
        Reply(session, new CommentRank_S2C_9_10 { type = request.type, total = ranking.Count, list = list });
    }

    private void OnPlayerCard(PlayerSession session, Request_9_11 request)
    {
        // The id is checked against the stored players first, so Known is called only for an id
        // the store lists. Unknown ids get a log line and no reply.
        var other = _store.AllPlayerIds().Contains(request.playerID) ? Known(request.playerID) : null;
        if (other == null)
        {
            _options.Log($"[game] player card of unknown player {request.playerID} asked for; ignored");
            return;
        }
        // The card shows the rank for difficulty 0 only.
        var rank = RankOf(other, 0);
        // The extras come first: the client keeps them for the card that follows.
        Reply(session, new CommentPlayerOtherInfo_S2C_9_13 { playerID = other.Id, achievePoint = AchievePoints(other), rankLvl = rank.rankLvl, rankScore = rank.rankScore });
        Reply(session, new CommentPlayerRankInfo_S2C_9_11
        {
            playerID = other.Id,
            name = other.Name,
            activeNum = (uint)other.Achieve.Count(a => a.val == AchieveClaimed),
            progress = other.Progress,
            pass_fighter = other.PassFighters,
        });
    }

    /// <summary>
    /// Names another player as friend, once: a filled Friend field blocks any later invitation. The
    /// 100 gold goes to the sender of the request, and the named player's state is not touched.
    /// </summary>
    private void OnInvite(PlayerSession session, GameSession game, Request_9_22 request)
    {
        var state = game.State;
        string name = CheckText(request.name, MaxNameLength);
        // NameTaken serves here as a test that the player exists. The sender's own name is ruled
        // out first, in any letter case.
        bool known = name.Length > 0 && !string.Equals(name, state.Name, StringComparison.OrdinalIgnoreCase) && NameTaken(name, state.Id);
        ushort code = state.Friend.Length > 0 ? ResultCodes.AlreadyDone : !known ? ResultCodes.NoPlayer : ResultCodes.Success;
        code = Code(CommentInvite_S2C_9_22.Key, code);
        if (code == ResultCodes.Success)
        {
            state.Friend = name;
            state.TodayRewards = Add(state.TodayRewards, 100);
            state.TotalRewards = Add(state.TotalRewards, 100);
            state.Gold = Add(state.Gold, 100);
            Save(state);
        }
        Reply(session, new CommentInvite_S2C_9_22 { code = code });
        if (code == ResultCodes.Success)
        {
            PushShare(session, state);
            PushMoney(session, state);
        }
    }

    private void OnMailRead(PlayerSession session, GameSession game, uint mailId)
    {
        var mail = game.State.Mails.Find(m => m.id == mailId);
        ushort code = Code(MailReadMail_S2C_10_2.Key, mail == null ? ResultCodes.UnknownItem : ResultCodes.Success);
        // Reading a mail again still succeeds, but skips the needless save.
        if (code == ResultCodes.Success && !mail!.hasRead)
        {
            mail.hasRead = true;
            Save(game.State);
        }
        Reply(session, new MailReadMail_S2C_10_2 { code = code, mail_id = mailId });
    }

    private void OnMailTake(PlayerSession session, GameSession game, uint mailId)
    {
        var state = game.State;
        var mail = state.Mails.Find(m => m.id == mailId);
        // hasRead doubles as the mark that the goods were taken, so a second claim gets
        // AlreadyDone. A validitytime of 0 means no expiry; otherwise it is compared with the
        // current time in ticks.
        ushort code = mail == null ? ResultCodes.UnknownItem
            : mail.goods.Count == 0 || mail.hasRead ? ResultCodes.AlreadyDone
            : mail.validitytime > 0 && mail.validitytime < Now().Ticks ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(MailGetAwards_S2C_10_3.Key, code);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            mail!.hasRead = true;
            // Grant takes a flat list of id and count in turn: goods 5 times 2 and goods 7 times 1
            // become 5, 2, 7, 1.
            var pairs = new List<uint>();
            foreach (var item in mail.goods)
            {
                pairs.Add(item.goodsID);
                pairs.Add(item.num);
            }
            changed = Grant(state, pairs, goods);
            Save(state);
        }
        Reply(session, new MailGetAwards_S2C_10_3 { code = code, mail_id = mailId });
        Push(session, state, changed, goods);
    }

    /// <summary>
    /// Opens one box. Type 1 gives a random goods row of type 5 or else 100 of GoldGoods; type 2
    /// gives one copy of a random rune.
    /// </summary>
    private void OnOpenBox(PlayerSession session, GameSession game, ushort type)
    {
        var state = game.State;
        uint left = type == 1 ? state.Box1 : state.Box2;
        // The type is tested before left, because left holds Box2 for every type other than 1 and
        // means nothing for an invalid one.
        ushort code = type is not (1 or 2) ? ResultCodes.BadRequest : left == 0 ? ResultCodes.NoMoney : ResultCodes.Success;
        code = Code(SupplyOpen_S2C_12_2.Key, code);
        var items = new List<PKv>();
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            if (type == 1)
            {
                state.Box1--;
                // Sorting by key makes a given roll pick the same row whatever order the
                // dictionary yields.
                var skins = _content.Goods.Values.Where(g => g.type == 5).OrderBy(g => g.unikey).ToList();
                // Next(100) gives 0 to 99, so rolls 0 to 29 pick from the list, a 30 percent
                // chance spread evenly over its rows. An empty list always ends in GoldGoods.
                uint goodsId = skins.Count > 0 && _random.Next(100) < 30 ? skins[_random.Next(skins.Count)].unikey : GoldGoods;
                uint count = goodsId == GoldGoods ? 100u : 1u;
                changed = GrantOne(state, goodsId, count, goods);
                items.Add(new PKv { key = goodsId, val = (int)count });
            }
            else
            {
                state.Box2--;
                var runes = _content.Runes.Keys.Order().ToList();
                if (runes.Count > 0)
                {
                    uint runeId = runes[_random.Next(runes.Count)];
                    var rune = RuneOf(game, runeId);
                    if (rune == null)
                    {
                        state.Runes.Add(rune = new PRune { id = runeId });
                    }
                    // Each copy owned is one entry in ownList, so a duplicate rune lengthens the
                    // list of the existing PRune instead of adding a second one.
                    rune.ownList.Add(0);
                    items.Add(new PKv { key = runeId, val = 1 });
                }
            }
            Save(state);
        }
        Reply(session, new SupplyOpen_S2C_12_2 { code = code, num = type == 1 ? state.Box1 : state.Box2, list = items });
        Push(session, state, changed, goods);
        // Runes are added without Grant, so changed is still None here and the new rune list has
        // to be sent separately.
        if (code == ResultCodes.Success && type == 2)
        {
            Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = state.Runes });
        }
    }

    private void OnBuyBoxes(PlayerSession session, GameSession game, ushort type, ushort num)
    {
        var state = game.State;
        int price = type == 1 ? 150 : 100;
        var changed = Changed.None;
        // Accepts 1 to 99 boxes per request and tries Pay only after that check. Three boxes of
        // type 1 cost 3 * 150 = 450.
        ushort code = type is not (1 or 2) || num == 0 || num > 99 ? ResultCodes.BadRequest
            : !Pay(state, 1, price * num, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(SupplyBuy_S2C_12_3.Key, code);
        if (code == ResultCodes.Success)
        {
            if (type == 1)
            {
                state.Box1 = Add(state.Box1, num);
            }
            else
            {
                state.Box2 = Add(state.Box2, num);
            }
            Save(state);
        }
        Reply(session, new SupplyBuy_S2C_12_3 { code = code });
        if (code == ResultCodes.Success)
        {
            Push(session, state, changed);
            Reply(session, new SupplyInfo_S2C_12_1 { box1Num = state.Box1, box2Num = state.Box2 });
        }
    }

    /// <summary>
    /// Collects gold from each owned skin of each owned fighter that is not yet marked isCollect.
    /// The first pass only sums and remembers; the marks are set after the code is accepted, so a
    /// refusal leaves the skins collectable.
    /// </summary>
    private void OnGather(PlayerSession session, GameSession game)
    {
        var state = game.State;
        uint gold = 0;
        var ready = new List<PSkin>();
        foreach (var fighter in state.Fighters)
        {
            if (fighter.status != StatusOwned)
            {
                continue;
            }
            foreach (var skin in fighter.skinList)
            {
                if (skin.isOwn && !skin.isCollect)
                {
                    // A skin without a role row adds 0 but still joins ready, so success depends
                    // on finding skins and not on the sum being above zero.
                    gold += _content.Role(fighter.fighterID, skin.skin)?.collect_value ?? 0;
                    ready.Add(skin);
                }
            }
        }
        ushort code = Code(CollectCollect_S2C_13_1.Key, ready.Count == 0 ? ResultCodes.AlreadyDone : ResultCodes.Success);
        if (code == ResultCodes.Success)
        {
            foreach (var skin in ready)
            {
                skin.isCollect = true;
            }
            state.Gold = Add(state.Gold, gold);
            Save(state);
        }
        Reply(session, new CollectCollect_S2C_13_1 { code = code, gold = code == ResultCodes.Success ? gold : 0 });
        // The gold is added directly instead of through Grant, so the Money flag has to be given
        // by hand.
        Push(session, state, code == ResultCodes.Success ? Changed.Money : Changed.None);
    }

    /// <summary>
    /// Gives the award of one random row. A free try is used first; without one it costs 10 of kind
    /// 4.
    /// </summary>
    private void OnExplore(PlayerSession session, GameSession game)
    {
        var state = game.State;
        var changed = Changed.None;
        bool free = state.ExploreNum > 0;
        // The empty-table test comes before Pay, so nobody pays when there is no row to draw, and
        // Next below gets a count of at least 1.
        ushort code = _content.Explore.Count == 0 ? ResultCodes.UnknownItem
            : !free && !Pay(state, 4, 10, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(CollectExplore_S2C_13_2.Key, code);
        var award = new List<uint>();
        var goods = new List<PGoods>();
        if (code == ResultCodes.Success)
        {
            if (free)
            {
                state.ExploreNum--;
            }
            var rows = _content.Explore.Values.OrderBy(r => r.unikey).ToList();
            award.AddRange(rows[_random.Next(rows.Count)].award);
            changed |= Grant(state, award, goods);
            Save(state);
        }
        Reply(session, new CollectExplore_S2C_13_2 { code = code, exnum = state.ExploreNum, award = award });
        Push(session, state, changed, goods);
    }

    private void OnSignIn(PlayerSession session, GameSession game)
    {
        var state = game.State;
        ushort code = Code(CollectSignHandle_S2C_13_4.Key, state.SignedToday ? ResultCodes.AlreadyDone : ResultCodes.Success);
        var goods = new List<PGoods>();
        var changed = Changed.None;
        if (code == ResultCodes.Success)
        {
            // The client shows the row of the day it knew before signing (sign date + 1000).
            if (_content.Signin.TryGetValue(state.SignDate + 1000, out var row))
            {
                changed = Grant(state, row.goods, goods);
            }
            state.SignedToday = true;
            // Moves to the next day if its row exists, otherwise starts again. With rows 1000 to
            // 1006, SignDate 6 pays row 1006, finds no 1007 and returns to 0, so the next signing
            // pays row 1000.
            state.SignDate = _content.Signin.ContainsKey(state.SignDate + 1001) ? state.SignDate + 1 : 0;
            Save(state);
        }
        Reply(session, new CollectSignHandle_S2C_13_4 { code = code });
        Push(session, state, changed, goods);
    }

    /// <summary>
    /// Creates a modifier set or rerolls the existing one. state.Affix holds the difficulty first
    /// and then up to two modifier ids; an empty list means no set exists.
    /// </summary>
    private void OnAffix(PlayerSession session, GameSession game, bool create)
    {
        var state = game.State;
        int key = create ? AffixCreateAffix_S2C_14_2.Key : AffixRefreshAffix_S2C_14_3.Key;
        bool free = create ? state.AffixCreateNum > 0 : state.AffixRefreshNum > 0;
        // A reroll keeps the difficulty stored in the set, even if the player has since passed it.
        // The 0 for an empty set is only a filler, as that request is refused below.
        uint diff = create ? CurrentChallenge(state) : state.Affix.Count > 0 ? state.Affix[0] : 0;
        var pool = _content.Affixes.Values.Where(a => a.isOpen && a.diff.Contains(diff)).OrderBy(a => a.unikey).ToList();
        var changed = Changed.None;
        // Creating needs an empty set and rerolling a filled one. Pay is tried last, and only
        // without a free use: 50 of kind 4 to create, 20 to reroll.
        ushort code = create && state.Affix.Count > 0 ? ResultCodes.AlreadyDone
            : !create && state.Affix.Count == 0 ? ResultCodes.BadRequest
            : pool.Count == 0 ? ResultCodes.UnknownItem
            : !free && !Pay(state, 4, create ? 50 : 20, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(key, code);
        if (code == ResultCodes.Success)
        {
            if (free && create)
            {
                state.AffixCreateNum--;
            }
            else if (free)
            {
                state.AffixRefreshNum--;
            }
            var chosen = new List<uint> { diff };
            // Stops at two modifiers or when the pool is used up: a pool of one row gives the
            // difficulty and one id. Without the second test, rejecting duplicates would loop
            // forever on a small pool. It also relies on unikey differing between pool rows.
            while (chosen.Count < 3 && chosen.Count - 1 < pool.Count)
            {
                uint id = pool[_random.Next(pool.Count)].unikey;
                // Skip(1) leaves out the difficulty, which could equal a modifier id: with
                // difficulty 2, modifier 2 can still be chosen.
                if (!chosen.Skip(1).Contains(id))
                {
                    chosen.Add(id);
                }
            }
            state.Affix = chosen;
            Save(state);
        }
        if (create)
        {
            Reply(session, new AffixCreateAffix_S2C_14_2 { code = code });
        }
        else
        {
            Reply(session, new AffixRefreshAffix_S2C_14_3 { code = code });
        }
        if (code == ResultCodes.Success)
        {
            PushAffix(session, state);
        }
        Push(session, state, changed);
    }

    /// <summary>The lowest difficulty not yet passed: the one modifiers are made for.</summary>
    private static uint CurrentChallenge(PlayerState state)
    {
        // Progress is indexed by difficulty. If only entry 0 has reached PassWave, the result is
        // 1.
        for (int diff = 0; diff < state.Progress.Count; diff++)
        {
            if (state.Progress[diff].wave < ServerContent.PassWave)
            {
                return (uint)diff;
            }
        }
        // With every difficulty passed this is the last one; Max turns the -1 of an empty list
        // into 0 before the unsigned cast.
        return (uint)Math.Max(0, state.Progress.Count - 1);
    }
}
