using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Inventory;

/// <summary>
/// Developer scene script (scenes "inventory_*"): without login or menu, makes a UI root, a player
/// record like the local server's screenshot seed (docs/launch.md) and opens one inventory screen
/// over it, so each can be looked at and photographed. Requests are logged, not sent. Inert outside developer mode.
/// </summary>
public sealed class InventoryPreview : Behaviour
{
    /// <summary>"awards", "signin", "mail", "mailcontent", "bag", "store" or "store2".</summary>
    public string screen = "store";

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("InventoryPreview: a developer scene; turn developer mode on to use it");
            return;
        }
        PreviewStage.MakeUIRoot(gameObject, new Color(0x0B / 255f, 0x15 / 255f, 0x30 / 255f, 1f), clickSounds: true);
        var context = PreviewStage.MakeContext("InventoryPreview", out int language);
        context.Player.settingVo.lan = (byte)language;
        Fill(context);
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        var ui = UIManager.Instance;
        var seams = ClientSeams.Current.Inventory;
        switch (screen)
        {
            case "awards": seams.AwardsPanel.Show([10000, 1000, 31012, 1, 10004, 20]); break;
            case "signin": seams.Open(new InventoryScreen.Signin()); break;
            case "mail": ui.OpenView<MailPanel>(true); break;
            case "mailcontent":
                var mail = NetContext.Current.Player.mails.Find(m => m.goods.Count >= 3) ?? NetContext.Current.Player.mails.FirstOrDefault();
                if (mail is not null) ui.GetView<MailContentPanel>()?.Show(mail);
                break;
            case "bag": ui.OpenView<BagPanel>(true); break;
            case "store": seams.StorePanel.OpenAndShowByType(0); break;
            case "store2": seams.StorePanel.OpenAndShowByType(1); break;
            default: DebugLog.Warning("InventoryPreview: no screen \"" + screen + "\""); break;
        }
    }


    /// <summary>The screenshot seed's player: money, a few goods, the shipped mails, day 4 of the sign-in and a store bonus on row 3.</summary>
    private static void Fill(NetContext context)
    {
        var player = context.Player;
        player.name = "Ace";
        player.gold = 99999;
        player.rune = 1000;
        player.magiccube = 300;
        player.chips = 40;
        player.signin = false;
        player.signindate = 3;
        player.goods = [
            new PGoods { goodsID = 10003, num = 1000 }, new PGoods { goodsID = 10004, num = 300 }, new PGoods { goodsID = 10013, num = 40 },
            new PGoods { goodsID = 10008, num = 5 }, new PGoods { goodsID = 20001, num = 2 }, new PGoods { goodsID = 30002, num = 1 },
        ];
        long time = new DateTime(2026, 12, 24, 20, 30, 0).Ticks;
        foreach (var row in DataCenter.Instance.getDicByType<SysMailData>()?.Values ?? Enumerable.Empty<SysMailData>())
        {
            var mail = new PMail { id = row.id, content = row.desc, time = time - row.id * TimeSpan.TicksPerHour, hasRead = row.id == 1 };
            if (row.gold > 0) mail.goods.Add(new PGoods { goodsID = GoodsController.GOLD, num = row.gold });
            foreach (string pair in row.goods.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = pair.Split(',');
                if (parts.Length == 2 && uint.TryParse(parts[0], CultureInfo.InvariantCulture, out uint id) && uint.TryParse(parts[1], CultureInfo.InvariantCulture, out uint num))
                    mail.goods.Add(new PGoods { goodsID = id, num = num });
            }
            player.mails.Add(mail);
        }
        context.Store.allBenefit = 100;
        context.Store.listBenefit = [new PKv { key = 3, val = 120 }];
    }

}
