/*
 * Stages a fake battle in two steps: Awake fills the player, model and director state the screens
 * read, then Start opens the one screen named by the screen field. Both steps check developer mode
 * separately, so with it off neither touches any shared state. Start relies on the fighters Awake
 * added and on their order, since the picker list indexes into them.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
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

    /// <summary>
    /// Everything goes into the shared instances that the real screens read, so no screen needs a
    /// preview mode of its own. The context must exist before the player and model lines, which
    /// write through it.
    /// </summary>
    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("BattleScreensPreview: a developer scene; turn developer mode on to use it");
            return;
        }
        PreviewStage.MakeUIRoot(gameObject, new Color(0x05 / 255f, 0x07 / 255f, 0x0F / 255f, 1f), clickSounds: false);
        var context = PreviewStage.MakeContext("BattleScreensPreview", out int language);
        context.Player.id = 10001;
        context.Player.gold = 500;
        // The order counts: Start takes these by index, so fighters[0] is id 1, fighters[1] is id
        // 2 and fighters[2] is id 8.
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
        BattleContext.Current.Clock = MechaFightTime.Instance;
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        var ui = UIManager.Instance;
        var fighters = NetContext.Current.Player.fighters;
        switch (screen)
        {
            case "picker":
                // The rows are out of player order on purpose of display: ids 8, 1 and 2, with id
                // 1 in the middle marked dead, so both living and dead entries appear.
                var list = new List<FighterStatusVo>
                {
                    new() { fighter = fighters[2] },
                    new() { fighter = fighters[0], isDead = true },
                    new() { fighter = fighters[1] },
                };
                new BattleScreens().OpenHeroPicker(list);
                break;
            case "results":
                // The status is set before the panel opens, so that the panel finds a passed
                // battle when it first reads it.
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


}
