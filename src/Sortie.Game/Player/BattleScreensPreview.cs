using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Messaging;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>
/// Developer scene script (scenes "battle_picker", "battle_results", "battle_pause"): without a
/// login or a battle, makes a UI root, a player with three fighters and opens one battle screen
/// over a battle of difficulty 6, so it can be looked at. Requests are logged, not sent. Inert
/// outside developer mode.
/// </summary>
public sealed class BattleScreensPreview : Behaviour
{
    /// <summary>"picker", "results" or "pause".</summary>
    public string screen = "picker";

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("BattleScreensPreview: a developer scene; turn developer mode on to use it");
            return;
        }
        if (GetComponent<Engine>() is null) gameObject.AddComponent<Engine>();
        TimerManager.Instance.Init();
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var bg = Child(root, "bg").AddComponent<UISprite>();
        bg.atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong");
        bg.spriteName = "white";
        bg.width = 1200;
        bg.height = 2400;
        bg.color = new Color(0x05 / 255f, 0x07 / 255f, 0x0F / 255f, 1f);
        var layer = Child(root, "Layer");
        Child(Child(layer, "LowLayerContainer"), "BloodParent");
        Child(layer, "NormalLayerContainer");
        Child(Child(layer, "TopLayerContainer"), "MsgPanel");
        Child(Child(root, "Camera"), "LowLayerCamera");
        API.UIRoot = root;
        API.font = ResourcesManager.GetRes("Font/Lucida Grande") as Font;
        LayerManager.Instance.Init(root);
        int language = Math.Clamp(Settings.GetInt("Language", 2), 0, 4);
        LanguageManager.SetUp(((LanguageType)language).ToString());
        var context = NetContext.Init(new PreviewLink(), GameShell.Current);
        context.Player.id = 10001;
        context.Player.gold = 500;
        foreach (uint id in new uint[] { 1, 2, 8 })
            context.Player.fighters.Add(new PFighter { fighterID = id, skin = 1, status = 4, ability = [250, 5, 0, 2, 1, 1, 0, 0] });
        context.Model.SelectMode = 1;
        context.Model.SelectDiff = 6;
        context.Model.StartFloor = 1;
        var director = SceneControl.Instance;
        director.sceneData = DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysSceneData>(1101);
        director.currentWave = 14;
        director.maxfloor = 9;
        BattleModel.Instance.kill_boss = 2;
        BattleModel.Instance.aliveNum = 1;
        BattleDataManager.Instance._gold = 36;
        BattleSeams.Clock = MechaFightTime.Instance;
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        var ui = UIManager.Instance;
        var fighters = NetContext.Current.Player.fighters;
        switch (screen)
        {
            case "picker":
                var list = new List<FighterStatusVo>
                {
                    new() { fighter = fighters[2] },
                    new() { fighter = fighters[0], isDead = true },
                    new() { fighter = fighters[1] },
                };
                new BattleScreens().OpenHeroPicker(list);
                break;
            case "results":
                SceneControl.Instance.status = SceneControl.STATUS_PASS;
                ui.OpenView<BattleDetailsPanel>(true);
                break;
            case "pause":
                BattleModel.Instance.LearnTalent(20001);
                BattleModel.Instance.weapon1.weaponID = 10005000;
                ui.OpenView<GamePausePanel>(true);
                break;
            default:
                DebugLog.Warning("BattleScreensPreview: no screen \"" + screen + "\"");
                break;
        }
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private sealed class PreviewLink : INetLink
    {
        public bool isConnect => true;

        public NetOutgoingMessage CreateMessage() => new();

        public void Send(NetOutgoingMessage message)
        {
            string key = message.LengthBytes >= 2 ? message.Data[0].ToString(CultureInfo.InvariantCulture) + "_" + message.Data[1].ToString(CultureInfo.InvariantCulture) : "?";
            DebugLog.Info("BattleScreensPreview: request " + key + " (no server in the preview)");
        }

        public void RegisterCallback(uint code, Action<NetIncomingMessage> callback) { }

        public string GetMD5Value(uint value) => "";

        public void InitDesEncryption(string key) { }

        public void ShowNetworkDialog() { }
    }
}
