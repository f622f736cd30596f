using System.Text.Json;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 10: the player's mail and the mail texts by language.</summary>
public sealed class MailController : NetEventSource
{
    public const string UPDATE_MAIL = "UPDATE_MAIL";

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<MailInfo_S2C_10_1>? InfoReceived;
    public event Action<MailReadMail_S2C_10_2>? ReadMailReceived;
    public event Action<MailGetAwards_S2C_10_3>? GetAwardsReceived;

    public MailController(NetContext context) : base(context)
    {
        On(CMD.CMD_10_1, m => new MailInfo_S2C_10_1(m), r =>
        {
            Context.Player.mails = r.list;
            dispatchEvent(UPDATE_MAIL);
        }, r => InfoReceived?.Invoke(r));
        On(CMD.CMD_10_2, m => new MailReadMail_S2C_10_2(m), r =>
        {
            if (Failed(r.code) || !MarkRead(r.mail_id)) return;
            dispatchEvent(UPDATE_MAIL);
        }, r => ReadMailReceived?.Invoke(r));
        On(CMD.CMD_10_3, m => new MailGetAwards_S2C_10_3(m), r =>
        {
            if (Failed(r.code) || !MarkRead(r.mail_id)) return;
            Context.Ecode.ShowMsg(Context.Shell.GetWord("MailController.success"));
            dispatchEvent(UPDATE_MAIL);
        }, r => GetAwardsReceived?.Invoke(r));
    }

    public static MailController Instance => NetContext.Current.Mail;

    private bool Failed(ushort code)
    {
        if (code == 0)
        {
            return false;
        }
        Context.Ecode.ShowEcodeMsg(code);
        return true;
    }

    private bool MarkRead(uint mailId)
    {
        var mail = GetMail(mailId);
        if (mail == null)
        {
            Ignored($"mail {mailId}, which the player record does not hold");
            return false;
        }
        mail.hasRead = true;
        return true;
    }

    public PMail? GetMail(uint id) => Context.Player.mails.Find(m => m.id == id);

    public int GetUnReadNum() => Context.Player.mails.Count(m => !m.hasRead);

    /// <summary>
    /// The member <paramref name="proper"/> of the player's language in a mail text (a JSON object
    /// of "zh", "tw" and "en" objects, and "kr" and "jp" where the server writes them). Korean and
    /// Japanese read their own text when the mail has it, else the English; a malformed text, a
    /// missing language or a missing member gives the empty text.
    /// </summary>
    public string GetMailContent(string value, string proper)
    {
        string language = Context.Player.settingVo.lan switch
        {
            0 => "zh",
            1 => "tw",
            3 => "kr",
            4 => "jp",
            _ => "en",
        };
        try
        {
            using var document = JsonDocument.Parse(value);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return string.Empty;
            if (!document.RootElement.TryGetProperty(language, out var texts) && language is "kr" or "jp")
                document.RootElement.TryGetProperty("en", out texts);
            if (texts.ValueKind == JsonValueKind.Object && texts.TryGetProperty(proper, out var text))
            {
                return text.ValueKind == JsonValueKind.String ? text.GetString() ?? string.Empty : text.GetRawText();
            }
        }
        catch (JsonException ex)
        {
            Context.Shell.Log($"MailController: a mail text is not valid JSON ({ex.Message})");
        }
        return string.Empty;
    }
}
