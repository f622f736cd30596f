using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.MechaScreens;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The special arms as a player comes by them, against the in-process local server: a mecha bought
/// in the store, set at the head of the line-up in the roster and flown in sector 11, where its own
/// gun and the skill under its first button hurt the enemies.
/// </summary>
public sealed class SpecialArmsTests
{
    /// <summary>Mecha 4: the store's row 15 sells it (its skin 1) for gold; it flies weapon 10008.</summary>
    private const uint StoreRow = 15, Mecha = 4, BeamLance = 10008;

    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true }, what, realTime: true);
        return UIManager.Instance.FindView<T>()!;
    }

    private static Vector2 Centre(GameObject go) => go.GetComponent<UIWidget>()!.screenRect.center;

    /// <summary>
    /// Which enemy lost hit points in each frame, and to what: each frame compares every enemy's hit
    /// points with the last frame's and hands the enemies that lost some to the given judges.
    /// </summary>
    private sealed class HitLedger
    {
        private readonly Dictionary<FightActorBase, float> _last = new();
        public readonly Dictionary<string, int> hits = new();

        public void Frame(params (string What, Func<FightActorBase, bool> Judge)[] judges)
        {
            var enemies = SceneManager.Instance._enemyList;
            foreach (var e in enemies)
            {
                if (e is null || !e.gameObject.activeInHierarchy) continue;
                if (_last.TryGetValue(e, out float before) && e.curHP < before)
                    foreach (var (what, judge) in judges)
                        if (judge(e)) hits[what] = hits.GetValueOrDefault(what) + 1;
            }
            _last.Clear();
            foreach (var e in enemies)
                if (e is not null && e.gameObject.activeInHierarchy) _last[e] = e.curHP;
        }

        public int Of(string what) => hits.GetValueOrDefault(what);
    }

    /// <summary>The player's live bullets.</summary>
    private static List<BulletControlBase> PlayerBullets() =>
        BulletFactory.Instance.GetBulletList().Where(b => b is not null && b.groupType == GroupType.ME && b.gameObject.activeInHierarchy).ToList()!;

    /// <summary>
    /// A hit of the player's beams (kind 6): the enemy stands in the column of a live beam, ahead of
    /// it, and no other bullet of the player's is near it.
    /// </summary>
    private static bool BeamHit(FightActorBase enemy)
    {
        var at = enemy.transform.position;
        var mine = PlayerBullets();
        bool inBeam = mine.Any(b => b.GetBulletData()?.type == 6 && MathF.Abs(b.transform.position.X - at.X) < 3f && at.Z > b.transform.position.Z);
        bool others = mine.Any(b => b.GetBulletData()?.type != 6 && Vector3.Distance(b.transform.position, at) < 4f);
        return inBeam && !others;
    }

    /// <summary>The running warp laser of the player's mecha, if any.</summary>
    private static SkillWarpLaser? WarpLaser() =>
        (API.CurrentMecha as MechaHero)?.skillControl is SkillControl control ? control._skillLogic.OfType<SkillWarpLaser>().FirstOrDefault() : null;

    [Fact]
    public void A_mecha_bought_in_the_store_and_set_to_lead_fires_its_beam_lance_and_its_warp_laser_from_the_skill_button()
    {
        using var game = new GameRun(configure: o =>
        {
            o.Game.FirstSectorPassed = true;
            o.HeartbeatInterval = TimeSpan.FromHours(1);
        });
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        var hub = Open<MainUIPanel>(game, "the main menu");
        var player = NetContext.Current.Player;
        PFighterOf(player, Mecha, out var four);
        Assert.NotEqual(FightEnum.STATUS_OWNED, four.status);

        // The store: its second page lists the mecha; a tap on its price buys it with a new player's gold.
        var bar = Open<MenuPanel>(game, "the top bar");
        MenuRoadTests.Press(game, bar, "top/gold/bt_store");
        var store = Open<StorePanel>(game, "the store");
        LoginTests.Tap(game, store.toggles[1].gameObject.GetComponent<UIWidget>()!, "the store's second page");
        game.Until(() => store.items.Any(i => i.storeData?.id == StoreRow && i.gameObject is { activeInHierarchy: true } && i.gameObject.GetComponent<UIWidget>()!.finalAlpha > 0.99f),
            "the mecha's row shown", realTime: true);
        var row = store.items.First(i => i.storeData?.id == StoreRow);
        uint gold = player.gold;
        LoginTests.Tap(game, row.gameObject!.transform.Find("bt_buy")!.GetComponent<UIWidget>()!, "the mecha's price");
        game.Until(() => player.fighters.Any(f => f.fighterID == Mecha && f.status == FightEnum.STATUS_OWNED), "mecha 4 owned", realTime: true);
        game.Until(() => player.gold == gold - 450, "the price paid", realTime: true);
        Assert.DoesNotContain(store.items, i => i.storeData?.id == StoreRow && i.gameObject is { activeInHierarchy: true });
        MenuRoadTests.Press(game, store, "bt_close");
        game.Until(() => !store.isOpen, "the store closed", realTime: true);

        // The roster: a long press on mecha 4 and a drag onto the leader puts it in the line-up beside
        // it; a second drag onto the leader swaps the two.
        MenuRoadTests.Press(game, hub, "bottom/bt_mecha");
        var roster = Open<MechaPanel>(game, "the roster");
        var input = game.host.input;
        MechaItem Cell(Func<Sortie.Protocol.Records.PFighter, bool> which) => roster.cells.First(c => c.fighterVo is { } f && which(f));
        void DragOntoLeader(string what, Func<bool> done)
        {
            game.Until(() => roster.cells.Any(c => c.fighterVo?.fighterID == Mecha) && roster.cells.Any(c => c.fighterVo?.fighter_index == 1) && !roster.lineUpGate.isShut,
                "the roster ready for " + what, realTime: true);
            var cell = Cell(f => f.fighterID == Mecha);
            var from = Centre(cell.gameObject);
            var to = Centre(Cell(f => f.fighter_index == 1).gameObject);
            input.PressMouse(from);
            game.Until(() => cell.isDrag, "the long press lifts the cell for " + what, realTime: true);
            for (int i = 1; i <= 8; i++)
            {
                input.SetMousePosition(Vector2.Lerp(from, to, i / 8f));
                game.host.Step();
            }
            input.ReleaseMouse();
            game.Until(done, what, realTime: true,
                state: () => $"cells [{string.Join(" ", roster.cells.Select(c => $"{c.fighterVo?.fighterID}/{c.fighterVo?.fighter_index}@{Centre(c.gameObject)}"))}]");
        }
        DragOntoLeader("mecha 4 in the line-up", () => Cell(f => f.fighterID == Mecha).fighterVo!.fighter_index == 2);
        DragOntoLeader("mecha 4 at its head", () => GameInfoModel.Instance.GetFightList() is [{ fighterID: Mecha }]);
        MenuRoadTests.Press(game, bar, "top/right/bt_back");
        game.Until(() => !roster.isOpen, "the roster closed", realTime: true);

        // The battle: the pilot dodges while the beams work on the waves.
        hub = MenuRoadTests.MenuToFightButton(game);
        MenuRoadTests.Press(game, hub, "bt_fight");
        game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 1101, "the battle of sector 11", maxFrames: 6000);
        LoopTests.Pin(7);
        var pilot = new Pilot(input) { mode = PilotMode.Dodger, steering = false };
        game.host.run.AddFrameService(pilot);
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave >= 1, "the first wave", maxFrames: 3000);
        Assert.Equal(BeamLance * 1000, BattleModel.Instance.weapon1.weaponID);
        pilot.steering = true;
        var ledger = new HitLedger();
        string State() => $"wave {director.currentWave}, hits [{string.Join(" ", ledger.hits.Select(h => h.Key + " " + h.Value))}], weapon {BattleModel.Instance.GetCurrentWeapon().weaponID}, "
            + $"player bullets [{string.Join(" ", PlayerBullets().Select(b => b.GetBulletData()?.type))}], enemies {SceneManager.Instance._enemyList.Count}, hero {(API.CurrentMecha as FightActorBase)?.curHP:0}";
        void Watch() => ledger.Frame(("beam", BeamHit), ("warp laser", e => WarpLaser()?._beHitLists.Contains(e) == true));
        game.Until(() => ledger.Of("beam") >= 5, "the beam lance hurting enemies", eachFrame: Watch, state: State);
        Assert.Equal(0, ledger.Of("warp laser"));

        // The warp laser: a tap on the first skill button once its cooldown (which starts with the
        // battle) has run out, while enemies are on the board.
        var skill = BattleModel.Instance.skillNumDic[0].Value;
        Assert.Equal(52301u, skill.skillData.id);
        game.Until(() => Time.realtimeSinceStartup - skill.lastUseTime > skill.cd + 0.5f, "the warp laser's cooldown over", eachFrame: Watch, state: State);
        game.Until(() => SceneManager.Instance._enemyList.Count(e => e is not null && e.gameObject.activeInHierarchy && e.CanBeHit()) >= 2, "enemies to sweep", eachFrame: Watch, state: State);
        var button = Assert.IsAssignableFrom<GameObject>(CoachHud.Current.GetCoachGo(5));
        var widget = button.GetComponent<UIWidget>() ?? button.GetComponentInChildren<UIWidget>()!;
        pilot.steering = false;
        pilot.Lift();
        game.host.Step();
        game.host.Tap(widget.screenRect.center);
        game.Until(() => WarpLaser() is not null, "the warp laser running", maxFrames: 30, eachFrame: Watch,
            state: () => State() + $" skills [{string.Join(" ", BattleModel.Instance.skillNumDic.Select(s => $"{s.Key} kind {s.Value.Kind} num {s.Value.num} cd {s.Value.cd} last {s.Value.lastUseTime}"))}] now {Time.realtimeSinceStartup} button {button.name} at {widget.screenRect.center} hit {UICamera.Raycast(widget.screenRect.center)?.name}");
        pilot.steering = true;
        game.Until(() => ledger.Of("warp laser") >= 3 || WarpLaser() is null, "the warp laser's hits", eachFrame: Watch, state: State);
        Assert.True(ledger.Of("warp laser") >= 3, "the warp laser hurt enemies: " + State());
    }

    private static void PFighterOf(Sortie.Game.Net.Model.PlayerVo player, uint id, out Sortie.Protocol.Records.PFighter fighter) =>
        fighter = player.fighters.Single(f => f.fighterID == id);
}
