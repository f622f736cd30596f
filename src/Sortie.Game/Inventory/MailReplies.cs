using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// A mail screen's hold, while it is open, on the mail replies: the list, a mail read and a mail's
/// attachments taken. Each reply leaves the record as the screen draws it, so the screen is told after
/// the list and after every accepted read or take; a refused one changed nothing.
/// </summary>
internal sealed class MailReplies(Action changed)
{
    private MailController? _mail;

    public void Listen()
    {
        Unlisten();
        _mail = MailController.Instance;
        _mail.InfoReceived += OnMailInfo;
        _mail.ReadMailReceived += OnMailRead;
        _mail.GetAwardsReceived += OnMailAwards;
    }

    public void Unlisten()
    {
        if (_mail is null) return;
        _mail.InfoReceived -= OnMailInfo;
        _mail.ReadMailReceived -= OnMailRead;
        _mail.GetAwardsReceived -= OnMailAwards;
        _mail = null;
    }

    private void OnMailInfo(MailInfo_S2C_10_1 reply) => changed();

    private void OnMailRead(MailReadMail_S2C_10_2 reply)
    {
        if (reply.code == 0) changed();
    }

    private void OnMailAwards(MailGetAwards_S2C_10_3 reply)
    {
        if (reply.code == 0) changed();
    }
}
