using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>What lies over a battle of sector 11, departed from the menu on the local server: its own screens, nothing of the menu's.</summary>
public sealed class BattleLayerTests
{
    [Fact]
    public void The_menus_top_bar_stays_hidden_in_the_battle_its_pause_and_its_guide()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        game.Until(() => SceneControl.Instance.currentWave == 1 && UIManager.Instance.IsOpen<BattleInfoPanel>(), "the first wave", maxFrames: 1800);
        AssertNoTopBar("the battle");

        var hud = UIManager.Instance.FindView<BattleInfoPanel>()!;
        MenuRoadTests.Press(game, hud, "info/bt_pause");
        game.Until(() => UIManager.Instance.IsOpen<GamePausePanel>(), "the pause menu", maxFrames: 60);
        for (int i = 0; i < 30; i++) game.host.Step();
        AssertNoTopBar("the pause menu");
        var pause = UIManager.Instance.FindView<GamePausePanel>()!;
        MenuRoadTests.Press(game, pause, "pause/guide");
        game.Until(() => UIManager.Instance.IsOpen<GuidancePanel>(), "the guide", maxFrames: 60);
        for (int i = 0; i < 30; i++) game.host.Step();
        AssertNoTopBar("the guide over the pause menu");
    }

    [Fact]
    public void The_mecha_steered_against_each_edge_keeps_its_hull_inside_the_window()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        game.Until(() => SceneControl.Instance.currentWave == 1, "the first wave", maxFrames: 1800);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 1e9f; // the steering is looked at here, not the fight
        var input = game.host.input;
        // A finger on the mecha, dragged far past each edge in turn and held there for two seconds.
        foreach (var (edge, push) in new (string, System.Numerics.Vector2)[] { ("right", new(3000, 0)), ("left", new(-3000, 0)), ("bottom", new(0, -3000)), ("top", new(0, 3000)) })
        {
            var at = Camera.main!.WorldToScreenPoint(hero.transform.position);
            var start = new System.Numerics.Vector2(at.X, at.Y);
            input.PressMouse(start);
            game.host.Step();
            for (int i = 1; i <= 20; i++)
            {
                input.SetMousePosition(start + push * (i / 20f));
                game.host.Step();
            }
            for (int i = 0; i < 120; i++) game.host.Step();
            var seen = OnScreen(hero);
            var centre = Camera.main!.WorldToScreenPoint(hero.transform.position);
            input.ReleaseMouse();
            game.host.Step();
            string where = $"steered to the {edge}, the mecha is drawn at {seen} (centre {centre.X:0}, {centre.Y:0}) on a {Screen.width}x{Screen.height} screen";
            bool across = edge is "right" or "left";
            float size = across ? seen.width : seen.height;
            // How far its drawing reaches past that edge, and how near its centre comes to it.
            float past = edge switch
            {
                "right" => seen.xMax - Screen.width,
                "left" => -seen.xMin,
                "bottom" => -seen.yMin,
                _ => seen.yMax - Screen.height,
            };
            float inside = edge switch
            {
                "right" => Screen.width - centre.X,
                "left" => centre.X,
                "bottom" => centre.Y,
                _ => Screen.height - centre.Y,
            };
            // Its hull stays in: at most the wing tips, a third of its size, reach past the edge.
            Assert.True(past <= size / 3f, where);
            Assert.True(inside > size * 0.2f, where);
            // And it did go to that edge.
            Assert.True(inside < (across ? Screen.width : Screen.height) * 0.15f, where);
        }
    }

    /// <summary>The screen rectangle of the mecha's meshes as the battle camera draws them.</summary>
    private static Rect OnScreen(MechaHero hero)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in hero.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || r.bounds.size == System.Numerics.Vector3.Zero) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var s = Camera.main!.WorldToScreenPoint(new System.Numerics.Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z));
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        Assert.True(x1 > x0, "the mecha draws no mesh");
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static void AssertNoTopBar(string where)
    {
        Assert.False(UIManager.Instance.IsOpen<MenuPanel>(), $"the menu's top bar is open over {where}");
        // Nothing of it is drawn either: its gold, mail and settings buttons.
        if (UIManager.Instance.FindView<MenuPanel>() is { } bar)
            Assert.DoesNotContain(bar.GetComponentsInChildren<UIWidget>(), w => w.gameObject.activeInHierarchy && w.finalAlpha > 0.01f);
    }
}
