using System.Diagnostics;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Data.Records;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Bench.Player;

/// <summary>
/// The player's side of a battle frame, headless with the shipped content: the mecha on a zig-zag
/// drag and firing, six wingmen on the follow path, an assist partner, 80 drops (half touch, half
/// hover, pooled, born again as they are collected) and 300 other colliders beside the play plane so
/// the steering ray's cost shows. Reports the frame time (median, p99) and bytes per frame after
/// warm-up, against a baseline frame of the same room without the player's side.
/// </summary>
public static class PlayerBench
{
    private const int WarmupFrames = 1200;
    private const int MeasuredFrames = 3000;

    /// <summary>A drop pool: ended drops wait inactive and are born again in place of new ones.</summary>
    private sealed class PoolDrops : IDropTables
    {
        public readonly Stack<Drop> free = new();
        public SysWeaponData? GetRandomWeapon() => DropManager.Instance.GetRandomWeapon();
        public uint GetRandomTalent() => DropManager.Instance.GetRandomTalent(0);
        public void CreateOldWeaponDrop(uint weaponId) { }
        public void LearnTalent(uint talentId) { }

        public void Cycle(Drop drop)
        {
            drop.gameObject.SetActive(false);
            free.Push(drop);
        }
    }

    public static void Run(TextWriter output)
    {
        Measure(withPlayer: true, fire: true);                // a whole pass first, so every path runs compiled at its final tier
        var baseline = Measure(withPlayer: false, fire: false);
        var player = Measure(withPlayer: true, fire: true);
        var quiet = Measure(withPlayer: true, fire: false);
        output.WriteLine($"baseline room: median {baseline.median:F3} ms, p99 {baseline.p99:F3} ms, {baseline.bytes:F1} B/frame");
        output.WriteLine($"player's side, not firing: median {quiet.median:F3} ms, p99 {quiet.p99:F3} ms, {quiet.bytes:F1} B/frame, {quiet.births} drops born");
        output.WriteLine($"player's side, firing: median {player.median:F3} ms, p99 {player.p99:F3} ms, {player.bytes:F1} B/frame, {player.births} drops born");
        output.WriteLine($"share without its bullets: median {quiet.median - baseline.median:F3} ms, p99 {quiet.p99 - baseline.p99:F3} ms");
    }

    private static (double median, double p99, double bytes, int births) Measure(bool withPlayer, bool fire)
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = resources });
        // ended tweens are reused: the drops' fly-out and the animator-speed tween drop their reference when they end
        Sortie.Framework.Tweening.TweenService.Of(host.run).recycle = true;
        new GameObject("Engine").AddComponent<Sortie.Game.Foundation.Engine>();
        TimerManager.Instance.Init();
        NetContext.InitOnNetworkManager(GameShell.Current);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 40, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 30;
        new GameObject("plane") { layer = LayerManager.PlaneLayer }.AddComponent<PlaneCollider>();
        for (int i = 0; i < 300; i++)
        {
            var c = new GameObject("collider " + i);
            c.transform.position = new Vector3(-14 + (i % 20) * 1.5f, 0.5f, -20 + (i / 20) * 2.5f);
            c.AddComponent<BoxCollider>();
        }
        var drops = new PoolDrops();
        int births = 0;
        MechaHero? hero = null;
        if (withPlayer)
        {
            BattleContext.Current.Drops = drops;
            var fighter = new PFighter
            {
                fighterID = 1, skin = 1, status = 4, fighter_index = 1, level = 1,
                skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }],
                ability = [10, 5, 2, 3, 4, 2, 0, 0],
            };
            NetContext.Current.Player.fighters = [fighter];
            BattleModel.Instance.InitData();
            var go = new GameObject("hero");
            hero = go.AddComponent<MechaHero>();
            var vo = new MechaVo { fighterVo = fighter };
            API.CurrentMecha = hero;
            API.CurrentMechaVo = vo;
            hero.SetInfo(vo);
            hero.ResetTartPos(new Vector3(0, 0, -10));
            hero.CanShoot(fire);
            for (int i = 0; i < 6; i++)
            {
                var f = new GameObject("wingman " + i);
                var p = f.AddComponent<MechaFighterPartner>();
                p.SetInfo(new MechaVo { fighterVo = new PFighter { fighterID = 301, skin = 0 } });
                p.canShoot = fire;
                PathManager.Instance.AddFollowItem(f);
            }
            var assist = new GameObject("assist").AddComponent<MechaAssistPartner>();
            assist.SetInfo(new MechaVo { fighterVo = new PFighter { fighterID = 203, skin = 0 } });
            assist.canShoot = fire;
            for (int i = 0; i < 80; i++) Spawn(drops, i, ref births);
        }
        int frame = 0;
        void Frame()
        {
            float x = 9f * MathF.Sin(frame * 0.05f);
            float z = -8 + 5 * MathF.Sin(frame * 0.013f);
            var s = camera.WorldToScreenPoint(new Vector3(x, 0, z));
            host.input.SetTouch(0, new Vector2(s.X, s.Y));
            host.Step();
            if (withPlayer)
                while (drops.free.Count > 0) Spawn(drops, frame, ref births);
            frame++;
        }
        for (int i = 0; i < WarmupFrames; i++) Frame();
        var times = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        Array.Sort(times);
        return (times[MeasuredFrames / 2], times[(int)(MeasuredFrames * 0.99)], bytes, births);
    }

    private static void Spawn(PoolDrops pool, int i, ref int births)
    {
        uint id = i % 2 == 0 ? 1u : 2u;                      // a touch drop (hit points) or a hover drop (skill charge)
        var at = new Vector3(-11 + (i * 37 % 23), 0, 18 + (i * 13 % 11));
        Drop drop;
        if (pool.free.Count > 0)
        {
            drop = pool.free.Pop();
            drop.gameObject.SetActive(true);
            drop.Trans.position = at;
        }
        else
        {
            var go = new GameObject("drop");
            go.transform.position = at;
            drop = go.AddComponent<Drop>();
            drop.SetInfo(new DropVo { id = id });
        }
        drop.ReNew();
        births++;
    }
}
