using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Platform;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// A battle of sector 11 in the desktop window (this test assembly started again with "--child
/// battle-layers FOLDER" under the virtual screen): a player who has passed the tutorial departs from
/// the menu and flies with the scripted pilot until an enemy ship passes under the HUD's box, and a
/// PNG of that frame is kept beside the screen rectangles the test looks at.
/// </summary>
internal static class BattleLayers
{
    public const string Mode = "battle-layers";

    public const string HudShot = "hud-over-enemy";

    /// <summary>"KIND XMIN YMIN XMAX YMAX" a line, screen pixels from the bottom left.</summary>
    public const string RectsFile = "rects.txt";

    private const int Seed = 20263;

    internal static int Run(string folder) =>
        WindowChild.Run("battle layers", ["--fixed-step", "--first-sector-passed"], Seed, folder, w => new Flight(w).Play());

    /// <summary>The screen rectangle of an object's drawn meshes as the camera sees them, or none.</summary>
    internal static Rect? ScreenBounds(Camera cam, GameObject go)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            if (b.size == Vector3.Zero) continue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = cam.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        return x1 > x0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private sealed class Flight(WindowChild w)
    {
        private readonly Pilot _pilot = new(w.input) { steering = false };
        private readonly List<string> _rects = new();

        public void Play()
        {
            w.host.run.AddFrameService(_pilot);
            Tap("LoginPanel/loginBtn");
            Tap("bt_square");
            Tap("info/bt_start");
            Tap("SectorInfoPanel/bt_start");
            Tap("bt_fight");
            Until(() => Scenes.active.name == "battle" && SceneControl.Instance.currentWave >= 1 && UIManager.Instance.IsOpen<BattleInfoPanel>(), "the battle's first wave");
            _pilot.steering = true;

            var box = Pilot.Find("BattleInfoPanel/left/xinxi") ?? throw new InvalidOperationException("the HUD has no box left/xinxi");
            Rect under = default;
            Until(() => EnemyUnder(box.screenRect, out under), "an enemy ship under the HUD's box");
            Rect("box", box.screenRect);
            Rect("enemy", under);
            // The HUD's own marks inside the box (labels, bars, icons) are told apart from its fill.
            foreach (var w in box.GetComponentsInChildren<UIWidget>())
                if (w != box && w.gameObject.activeInHierarchy && w.finalAlpha > 0.01f) Rect("mark", w.screenRect);
            w.Shot(HudShot);
            File.WriteAllLines(Path.Combine(w.folder, RectsFile), _rects);
        }

        /// <summary>An active enemy whose drawn bounds, seen by the battle camera, cover a good part of the box.</summary>
        private static bool EnemyUnder(Rect box, out Rect under)
        {
            under = default;
            if (Camera.main is not { } cam) return false;
            foreach (var actor in SceneManager.Instance.GetEnemyList())
            {
                if (actor is not EnemyBase enemy || !enemy.gameObject.activeInHierarchy || enemy.IsDeadInLife) continue;
                if (ScreenBounds(cam, enemy.gameObject) is not { } r) continue;
                var overlap = r.Intersect(box);
                if (overlap.width >= 40 && overlap.height >= 40)
                {
                    under = overlap;
                    return true;
                }
            }
            return false;
        }

        private void Rect(string kind, Rect r) =>
            _rects.Add(string.Create(CultureInfo.InvariantCulture, $"{kind} {r.xMin:0} {r.yMin:0} {r.xMax:0} {r.yMax:0}"));

        private void Step() => w.Step();

        private void Until(Func<bool> condition, string what) => w.Until(condition, what);

        private void Tap(string path)
        {
            Until(() => Pilot.CanTap(path), path + " shown and on top");
            if (!_pilot.Tap(path, Step)) throw new InvalidOperationException("could not tap " + path);
        }
    }
}
