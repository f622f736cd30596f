using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// Developer scene script (scenes "mecha_card", "mecha_card_replace", "mecha_handbook",
/// "mecha_handbook_skins", "mecha_handbook_focus"): without login or menu, makes a UI root and a sample player and opens
/// the mecha card or the handbook over it. Requests are logged, not sent. Inert outside developer mode.
/// </summary>
public sealed class MechaScreenPreview : Behaviour
{
    /// <summary>"card", "card_replace", "handbook", "handbook_skins" or "handbook_focus".</summary>
    public string screen = "card";

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("MechaScreenPreview: a developer scene; turn developer mode on to use it");
            return;
        }
        PreviewStage.MakeUIRoot(gameObject, null, clickSounds: true);
        // The backdrop is a camera's clear, not a widget: the UI draws over every camera, models included.
        var backdrop = new GameObject("Backdrop").AddComponent<Camera>();
        backdrop.cullingMask = 0;
        backdrop.depth = -10;
        backdrop.backgroundColor = new Color(0x05 / 255f, 0x07 / 255f, 0x0F / 255f, 1f);
        var light = new GameObject("Light").AddComponent<Light>();
        light.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.6f, 0f);
        var context = PreviewStage.MakeContext("MechaScreenPreview", out int language);
        context.Player.settingVo.lan = (byte)language;
        Fill(context);
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        var seams = ClientSeams.Current.MechaScreens;
        switch (screen)
        {
            case "card":
            case "card_replace":
                var card = seams.CatchMechaPanel;
                card.Open();
                card.SetCurrentMecha(1, 2, true, [new PKv { key = 2, val = 6 }, new PKv { key = 5, val = 3 }]);
                break;
            case "handbook": seams.HandbookPanel.ShowHandbook(); break;
            case "handbook_skins":
                seams.HandbookPanel.ShowHandbook();
                if (seams.HandbookPanel is HandbookPanel book && book.items.Count > 0 && book.items[0].gameObject is { } first)
                    book.centerOnChild?.CenterOn(first.transform);
                break;
            case "handbook_focus": seams.HandbookPanel.SetFocus(101002); break;
            default: DebugLog.Warning("MechaScreenPreview: no screen \"" + screen + "\""); break;
        }
    }


    /// <summary>Mecha 1 with skin 2 (holding values in "card_replace"), and a handbook of known, locked and painted weapons.</summary>
    private void Fill(NetContext context)
    {
        var player = context.Player;
        player.name = "Ace";
        var skin2 = new PSkin { fighterID = 1, skin = 2, isOwn = true };
        if (screen == "card_replace") skin2.other_value = [new PKv { key = 1, val = 4 }];
        player.fighters = [new PFighter { fighterID = 1, skin = 1, status = 4, level = 1, fighter_index = 1,
            skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }, skin2] }];
        player.handbooks = [
            new PHandbook { id = 101, skin = 0, active = true, skins = [0, 2] },
            new PHandbook { id = 102, active = true, skins = [0] },
            new PHandbook { id = 10005, skin = 1, active = true, skins = [0, 1] },
            new PHandbook { id = 103, active = false, skins = [0] },
            new PHandbook { id = 10007, active = false, skins = [0] },
        ];
    }

}
