/*
 * Run measures the same room with and without the HUD and prints both results and their
 * difference. Each Measure call makes a new headless host, registers the game's types, builds the
 * UI tree and camera, and adds the HUD's actors and views only when asked. Its local Step function
 * changes the HUD's inputs and then steps the host, and both the warm-up and the timed loop go
 * through it. Setup order matters: the UI tree is complete before the layer manager receives it,
 * and the current hero and boss are set before the panel opens.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Bench.Hud;

/// <summary>
/// The battle HUD's frame, headless with the shipped content and a manual clock: the HUD open over
/// a hero, 60 enemy bars hit in turn (ten a frame), 20 drop names, two skill views (one cooling
/// down, one filling) and the boss bar losing hit points every frame. Reports the frame (engine,
/// HUD, UI layout and draw list) against the same room with the UI root and no HUD, and the bytes
/// a steady frame allocates.
/// </summary>
public static class HudBench
{
    private const int WarmupFrames = 1200;
    private const int MeasuredFrames = 3000;

    /// <summary>
    /// An empty class is enough here: the base supplies the hit points that the boss bar needs, and
    /// the interface marks it as an enemy.
    /// </summary>
    private sealed class Boss : FightActorBase, IEnemyBase
    {
    }

    public static void Run(TextWriter output)
    {
        // This result is dropped. The pass lets the HUD's code paths compile and warm up before
        // either figure that is printed.
        Measure(withHud: true);
        var baseline = Measure(withHud: false);
        var hud = Measure(withHud: true);
        output.WriteLine($"room with the UI root: median {baseline.median:F3} ms, p99 {baseline.p99:F3} ms, {baseline.bytes:F1} B/frame");
        output.WriteLine($"HUD, 60 bars, 20 names: median {hud.median:F3} ms, p99 {hud.p99:F3} ms, {hud.bytes:F1} B/frame");
        // The share is a difference between two separate runs' figures, not a per-frame one:
        // medians of 0.9 ms and 0.4 ms give 0.5 ms.
        output.WriteLine($"HUD share (its work, layout and draw list): median {hud.median - baseline.median:F3} ms, p99 {hud.p99 - baseline.p99:F3} ms");
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Returns times in milliseconds and the mean bytes per frame. The host is disposed on return,
    /// and the next call builds its scene anew.
    /// </summary>
    private static (double median, double p99, double bytes) Measure(bool withHud)
    {
        GameTypes.Register();
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = resources });
        Sortie.Framework.Tweening.TweenService.Of(host.run).recycle = true;
        new GameObject("Engine").AddComponent<Sortie.Game.Foundation.Engine>();
        TimerManager.Instance.Init();
        var net = NetContext.InitOnNetworkManager(GameShell.Current);
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var layer = Child(root, "Layer");
        Child(Child(layer, "LowLayerContainer"), "BloodParent");
        Child(layer, "NormalLayerContainer");
        Child(Child(layer, "TopLayerContainer"), "MsgPanel");
        Child(Child(root, "Camera"), "LowLayerCamera");
        API.UIRoot = root;
        LayerManager.Instance.Init(root);
        LanguageManager.SetUp("EN");
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 40, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 30;
        BattleContext.Current.Clock = MechaFightTime.Instance;
        SceneControl.Instance.sceneData = DataCenter.Instance.getSysVoByID<SysSceneData>(1101);
        var bars = new List<SliderFollow>();
        var targets = new List<Transform>();
        // The boss and the panel stay null in the baseline run. Step uses them only under withHud,
        // which is what its null-forgiving marks rely on.
        Boss? boss = null;
        BattleInfoPanel? hudPanel = null;
        if (withHud)
        {
            var hero = new GameObject("hero").AddComponent<MechaHero>();
            hero.maxHP = hero.curHP = 100;
            hero.enabled = false;
            API.CurrentMecha = hero;
            var model = BattleModel.Instance;
            model.InitSkill(new PFighter { fighterID = 1, skin = 1 });
            model.maxViolentPower = 100;
            boss = new GameObject("boss").AddComponent<Boss>();
            // The 4,200 steps take 7 points each, 29,400 in all, so these steps leave the boss far
            // from zero and the bar keeps changing to the end.
            boss.maxHP = boss.curHP = 1_000_000;
            API.CurrentBoss = boss;
            UIManager.Instance.OpenView<BattleInfoPanel>(true);
            // A missing panel stops the run with the logged warnings in the message, so a room
            // without its HUD cannot be reported as a HUD figure.
            var panel = UIManager.Instance.FindView<BattleInfoPanel>()
                ?? throw new InvalidOperationException("the HUD was not made: " + string.Join("; ", host.log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
            panel.FightBoss(true);
            hudPanel = panel;
            if (model.skillNumDic.Count > 1) model.skillNumDic[1].Value.lastUseTime = model.RealTime();
            for (int i = 0; i < 60; i++)
            {
                var t = new GameObject("enemy " + i).transform;
                // The enemies form a grid of ten columns 3 units apart and six rows 4 units apart.
                // Enemy 37 is in column 7, row 3, so it stands at x = 7, z = 2.
                t.position = new Vector3(-14 + (i % 10) * 3, 0, -10 + (i / 10) * 4);
                targets.Add(t);
                var bar = SliderFollow.GetBlood()!;
                bar.SetTarget(t, Vector3.Zero);
                bar.SetSize(60, 8);
                bar.SetType(SliderFollow.BLOOD);
                bars.Add(bar);
            }
            for (int i = 0; i < 20; i++)
            {
                var t = new GameObject("drop " + i).transform;
                // The drops run from x = -10 to 9 at z = 12, just past the last enemy row at z =
                // 10.
                t.position = new Vector3(-10 + i, 0, 12);
                var name = DropNameInfo.GetItem()!;
                name.SetTarget(t, Vector3.Zero);
                name.SetValue("Drop " + i);
            }
        }
        int frame = 0;
        // The frame counter carries on from warm-up into the timed loop, so the pattern of changes
        // is not restarted between them.
        void Step()
        {
            if (withHud)
            {
                // The window of ten bars wraps round the 60, so each bar is hit every sixth frame:
                // frame 7 covers 70 to 79, which are bars 10 to 19. The value falls from 1 to 0.01
                // over 100 frames and then starts again at 1.
                for (int k = 0; k < 10; k++) bars[(frame * 10 + k) % bars.Count].SetValue(1f - (frame % 100) / 100f);
                boss!.curHP -= 7;
                // The power goes up one step every 30 frames and wraps after 4: frame 90 sets 3
                // and frame 150 sets 0.
                if (frame % 30 == 0) BattleModel.Instance.skillNumDic[0].Value.power = (uint)(frame / 30 % 5);
                if (frame % 30 == 0) hudPanel!.SetScore();
            }
            host.Step();
            frame++;
        }
        for (int i = 0; i < WarmupFrames; i++) Step();
        var times = new double[MeasuredFrames];
        // Read after the times array is made, so that array is left out. The mean covers the whole
        // of Step, including the changes it makes to the HUD's inputs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        Array.Sort(times);
        _ = net;
        return (times[MeasuredFrames / 2], times[(int)(MeasuredFrames * 0.99)], bytes);
    }
}
