/*
 * Answers the three mailbox requests: listing the mails, marking one as read and claiming the
 * goods of one. Handle picks the case by message type and works on the player's own mail list in
 * the session's state. Both changing requests find the mail by id, pass their result through Code,
 * and change and save the state only when what comes back is Success. A reply leaves in either
 * case.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 10: the mailbox.</summary>
internal sealed class MailModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 10;

    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case MailInfo_C2S_10_1:
                Reply(session, new MailInfo_S2C_10_1 { list = state.Mails });
                break;
            case MailReadMail_C2S_10_2 read:
                OnMailRead(session, game, read.mail_id);
                break;
            case MailGetAwards_C2S_10_3 take:
                OnMailTake(session, game, take.mail_id);
                break;
            default:
                return false;
        }
        return true;
    }

    private void OnMailRead(PlayerSession session, GameSession game, uint mailId)
    {
        var mail = game.State.Mails.Find(m => m.id == mailId);
        ushort code = Code(MailReadMail_S2C_10_2.Key, mail == null ? ResultCodes.UnknownItem : ResultCodes.Success);
        // A mail already read still answers Success, but without a second save.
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
        // The first matching test decides. hasRead doubles as the claimed mark, so a second claim
        // gets AlreadyDone; a validitytime of 0 never expires.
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
            // Grant takes ids and counts alternating in one flat list: 2 of goods 5 and 1 of goods
            // 7 become 5, 2, 7, 1.
            var pairs = new List<uint>();
            foreach (var item in mail.goods)
            {
                pairs.Add(item.goodsID);
                pairs.Add(item.num);
            }
            changed = Rewards.Grant(state, pairs, goods);
            Save(state);
        }
        Reply(session, new MailGetAwards_S2C_10_3 { code = code, mail_id = mailId });
        // After a refusal, changed is None and goods is empty here.
        Pushes.Updates(session, state, changed, goods);
    }
}
