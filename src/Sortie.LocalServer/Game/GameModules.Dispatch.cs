/*
 * Routes one decoded client message to the code that answers it, chosen by the runtime type of the
 * message. A request that only reads the player's state is mostly answered in its case, straight
 * from the fields or through a Push helper that other handlers also use, so an asked-for update
 * and an unasked one have the same content. Requests that need checks or change state go to an On
 * method; those for lives, names, mechas and runes validate, edit game.State, save and then reply.
 * The first number in a request's type name is its module, and the cases are grouped by it.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.LocalServer.Game;

internal sealed partial class GameModules
{
    /// <summary>
    /// A case that names a variable hands the typed request on, because its handler reads fields
    /// from it; a case without a variable needs nothing beyond the type. A new request type needs
    /// its own case here, or it ends in the default branch, where it is logged and gets no reply.
    /// </summary>
    private void Dispatch(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        // The handlers edit this same object through game.State, so an inline reply shows the
        // changes made by earlier requests.
        var state = game.State;
        switch (request)
        {
            // module 1
            case Request_1_7:
                // The reply is constant: 5 of 5 lives whatever the player's state holds.
                Reply(session, new LoginLiveInfo_S2C_1_7 { live = 5, maxLive = 5 });
                break;
            case Request_1_8:
                OnBuyLives(session, game);
                break;
            case Request_1_9 revive:
                OnRevive(session, game, revive);
                break;
            case Request_1_10 name:
                OnSetName(session, game, name);
                break;
            case Request_1_11:
                // PushMoney is also what Push sends after a payment, so the client reads gold and
                // cubes from one message type in both situations.
                PushMoney(session, state);
                break;
            case Request_1_31:
                // Only acknowledges the request; no state is read or changed.
                Reply(session, new LoginAdsAwards_S2C_1_31 { code = Code(LoginAdsAwards_S2C_1_31.Key, ResultCodes.Success) });
                break;
            case Request_1_52 bind:
                OnBind(session, game, bind);
                break;

            // module 2
            case Request_2_1:
                PushSectors(session, state);
                break;
            case Request_2_2 depart:
                OnDepart(session, game, depart);
                break;
            case Request_2_3 end:
                OnEnd(session, game, end);
                break;
            case Request_2_4 wave:
                OnWave(session, game, wave);
                break;
            case Request_2_5 one:
                OnOneSector(session, game, one);
                break;
            case Request_2_6 pass:
                OnPass(session, game, pass);
                break;
            case Request_2_8 award:
                OnAchieveAward(session, game, award);
                break;
            case Request_2_9:
                // The points are not stored: AchievePoints adds up the claimed achievements for
                // each request, while career is sent as the stored list of counters.
                Reply(session, new SectorUpdateCareer_S2C_2_9 { achievePoint = AchievePoints(state), career = state.Career });
                break;
            case Request_2_11:
                Reply(session, new SectorTodayGold_S2C_2_11 { today_gold = state.TodayGold });
                break;
            case Request_2_12:
                OnStamina(session, game);
                break;
            case Request_2_13 record:
                // This handler gets only the game and the record, unlike its neighbours, which are
                // given the session to reply through.
                OnFightRecord(game, record);
                break;
            case Request_2_14:
                // SpecialModeData draws a new random number on each call, so two of these requests
                // in a row can get different answers from unchanged state.
                Reply(session, SpecialModeData(state));
                break;
            case Request_2_15:
                PushProgress(session, state);
                break;
            case Request_2_16:
                Reply(session, new SectorHandbookInfo_S2C_2_16 { handbookInfo = state.Handbooks });
                break;
            case Request_2_17 weapons:
                OnWeapons(game, weapons);
                break;
            case Request_2_18 weaponSkin:
                OnWeaponSkin(session, game, weaponSkin);
                break;

            // module 3
            case Request_3_2 lineUp:
                OnLineUp(session, game, lineUp);
                break;
            case Request_3_3 swap:
                OnSwap(session, game, swap);
                break;
            case Request_3_5 levelUp:
                OnLevelUp(session, game, levelUp);
                break;
            case Request_3_6 upgrade:
                // Upgrade and activation share OnAbility; the flag selects the price (gold here,
                // chips for 3_10), the level rule and the type of the reply.
                OnAbility(session, game, upgrade.fighterID, upgrade.skin, upgrade.type, activate: false);
                break;
            case Request_3_7 catchRequest:
                OnCatch(session, game, catchRequest);
                break;
            case Request_3_8 changeSkin:
                OnChangeSkin(session, game, changeSkin);
                break;
            case Request_3_9 oneKey:
                OnOneKeySkin(session, game, oneKey);
                break;
            case Request_3_10 activate:
                OnAbility(session, game, activate.fighterID, activate.skin, activate.type, activate: true);
                break;
            case Request_3_11:
                Reply(session, new FighterChipsInfo_S2C_3_11 { chips = state.Chips });
                break;
            case Request_3_12 replace:
                OnReplaceValues(session, game, replace);
                break;

            // module 4
            case Request_4_1:
                // Sends the rune currency together with the held rune kinds, whose lists show for
                // each copy the slot it sits in, 0 meaning none.
                Reply(session, new RuneRuneInfo_S2C_4_1 { rune = state.Rune, info = state.Runes });
                break;
            case Request_4_2:
                OnRuneLeaveAll(session, game);
                break;
            case Request_4_3 sell:
                OnRuneSell(session, game, sell);
                break;
            case Request_4_4 buy:
                OnRuneBuy(session, game, buy);
                break;
            case Request_4_5 equip:
                OnRuneEquip(session, game, equip);
                break;
            case Request_4_6 leave:
                OnRuneLeave(session, game, leave);
                break;
            case Request_4_7 sellList:
                OnRuneSellList(session, game, sellList);
                break;

            // module 6
            case Request_6_1:
                PushTasks(session, state);
                break;
            case Request_6_2:
                OnTaskAward(session, game);
                break;

            // module 7
            case Request_7_1 buy:
                OnStoreBuy(session, game, buy);
                break;

            // module 9
            case Request_9_1 page:
                OnCommentPage(session, page);
                break;
            case Request_9_2 like:
                OnLike(session, game, like);
                break;
            case Request_9_3 post:
                OnPost(session, game, post);
                break;
            case Request_9_4 gift:
                OnGift(session, game, gift);
                break;
            case Request_9_10 rank:
                OnRanking(session, rank);
                break;
            case Request_9_11 card:
                OnPlayerCard(session, card);
                break;
            case Request_9_12:
                // RankOf builds the whole ranking to find one position, going through all stored
                // player ids, so this costs far more than the field reads around it.
                Reply(session, new CommentPrank_S2C_9_12 { rankinfo = RankOf(state, 0) });
                break;
            case Request_9_14:
                // Difficulty 6 is the last index of the progress list, which NewPlayer fills with
                // Difficulties (7) entries, 0 to 6.
                Reply(session, new CommentPrankdiff6_S2C_9_14 { rankinfo = RankOf(state, 6) });
                break;
            case Request_9_20:
                PushShare(session, state);
                break;
            case Request_9_21:
                // Acknowledges without touching state; 9_22 is the invite request that reaches a
                // handler.
                Reply(session, new CommentInvite_S2C_9_21 { code = Code(CommentInvite_S2C_9_21.Key, ResultCodes.Success) });
                break;
            case Request_9_22 invite:
                OnInvite(session, game, invite);
                break;

            // module 10
            case Request_10_1:
                Reply(session, new MailInfo_S2C_10_1 { list = state.Mails });
                break;
            case Request_10_2 read:
                OnMailRead(session, game, read.mail_id);
                break;
            case Request_10_3 take:
                OnMailTake(session, game, take.mail_id);
                break;

            // module 12
            case Request_12_1:
                Reply(session, new SupplyInfo_S2C_12_1 { box1Num = state.Box1, box2Num = state.Box2 });
                break;
            case Request_12_2 open:
                OnOpenBox(session, game, open.type);
                break;
            case Request_12_3 buyBoxes:
                OnBuyBoxes(session, game, buyBoxes.type, buyBoxes.num);
                break;

            // module 13
            case Request_13_1:
                OnGather(session, game);
                break;
            case Request_13_2:
                OnExplore(session, game);
                break;
            case Request_13_3:
                // Reports the explores left without using one; a new player starts with the
                // DailyExplores option.
                Reply(session, new CollectExploreNum_S2C_13_3 { exnum = state.ExploreNum });
                break;
            case Request_13_4:
                OnSignIn(session, game);
                break;
            case Request_13_5:
                Reply(session, new CollectSignInfo_S2C_13_5 { hassign = state.SignedToday, signDate = state.SignDate });
                break;

            // module 14
            case Request_14_1:
                PushAffix(session, state);
                break;
            case Request_14_2:
                // 14_2 and 14_3 differ only in this flag. The state keeps a separate counter for
                // each, AffixCreateNum and AffixRefreshNum, which PushAffix reports together.
                OnAffix(session, game, create: true);
                break;
            case Request_14_3:
                OnAffix(session, game, create: false);
                break;

            // Reached by a request type that has no case above. It changes no state and sends
            // nothing back; the log line gives the type name and player id, which is enough to
            // find a message that should have had a case.
            default:
                // 1_20, 2_10, 2_19, modules 5 and 8: the client neither needs nor reads an answer.
                _options.Log($"[game] {request.GetType().Name} from player {state.Id} has no server action; ignored");
                break;
        }
    }
}
