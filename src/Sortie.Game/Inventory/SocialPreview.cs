using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>
/// Developer scene script (scenes "social_*"): without login or menu, makes a UI root and a named
/// player and opens one social screen over it, so each can be looked at and photographed: the
/// comments of mecha 1 with a page of sample comments as the server would send them, the writer,
/// the share panel counting up, the floating record button and the recording panel. Requests are
/// logged, not sent. Inert outside developer mode.
/// </summary>
public sealed class SocialPreview : Behaviour
{
    /// <summary>"comments", "write", "share", "recordbutton" or "record".</summary>
    public string screen = "comments";

    private static readonly (string Name, string Text, int Likes)[] Sample =
    [
        ("Nova", "Dodge left, then shoot: the first boss never sees it coming.", 7),
        ("Kestrel", "这台机甲的射速太快了，推荐给新手！", 3),
        ("Vanta", "初心者でも扱いやすい機体です。ボス戦ではスキルを温存しよう。", 10),
        ("Orbit", "초반에 쓰기 좋은 기체예요!", 1),
        ("[00FF00]Quasar", "[FF0000]red text[-] and a [url=1001]link[/url] stay as typed", 0),
        ("Halcyon", "GG — 30 waves without a hit. The shield skill saves me every time on wave 20, and the second skin's colour is the best in the hangar.", 4),
    ];

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("SocialPreview: a developer scene; turn developer mode on to use it");
            return;
        }
        PreviewStage.MakeUIRoot(gameObject, new Color(0x0B / 255f, 0x15 / 255f, 0x30 / 255f, 1f), clickSounds: true);
        var context = PreviewStage.MakeContext("SocialPreview", out int language);
        context.Player.settingVo.lan = (byte)language;
        context.Player.id = 42;
        context.Player.name = "Ace";
        context.Player.today_rewards = 30;
        context.Player.total_rewards = 1250;
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        var ui = UIManager.Instance;
        switch (screen)
        {
            case "comments":
            case "write":
                CommentPanel.Open(CommentPanel.MECHA, 1000, null);
                ShowPage(CommentController.Instance, CommentPanel.MECHA * CommentPanel.AreaFactor + 1000);
                if (screen == "write") ui.FindView<CommentPanel>()?.CommentHandle();
                break;
            case "share": ui.OpenView<SharePanel>(true); break;
            case "recordbutton": ui.OpenView<ReplayKitBtnPanel>(false); break;
            case "record": ui.OpenView<ReplayKitPanel>(true); break;
            default: DebugLog.Warning("SocialPreview: no screen \"" + screen + "\""); break;
        }
    }

    /// <summary>The first page as the controller keeps it after a reply, drawn by the open comment screen.</summary>
    private static void ShowPage(CommentController controller, uint area)
    {
        long start = new DateTime(2026, 12, 1, 9, 30, 0).Ticks;
        var page = new List<PComment>();
        for (int i = 0; i < Sample.Length; i++)
        {
            var (name, text, likes) = Sample[i];
            page.Add(new PComment { commentid = (uint)(i + 1), playerid = (uint)(100 + i), name = name, num = (uint)likes, content = text, commentTime = start - i * 3 * TimeSpan.TicksPerDay });
        }
        controller.comments = page;
        controller.area = area;
        controller.index = 0;
        controller.hasMore = true;
        UIManager.Instance.FindView<CommentPanel>()?.UpdateInfo(null);
    }
}
