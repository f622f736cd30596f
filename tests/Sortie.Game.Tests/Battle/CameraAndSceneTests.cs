/*
 * Drives a small camera rig inside a headless battle and checks when the approach ends, how far
 * the camera moves per frame, and how shakes, colour pulses and shuttles start and finish. Rig
 * builds the animator, the mecha mounts and the GameCamera; a test then runs frames, 60 to the
 * second, and reads the camera's state. Where a battle is begun the rig must already stand,
 * because Begin mounts the fighter on it. The later tests turn to SceneControl and
 * SceneChangeManager: overlapping scene changes, counters per scene type, the choice of handler,
 * and director frames that must not allocate.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Battle;

/// <summary>The battle camera's approach, follow, shake and shuttle; scene changes into and out of battles.</summary>
public class CameraAndSceneTests
{
    /// <summary>
    /// Builds a clip that carries the mounts from z -30 to -10 over its length. With a sideways
    /// value it also slides the first mount along x, in step with time: at 2.4 s of a 2.5 s clip
    /// and a value of 10, the mount is at 9.6.
    /// </summary>
    private static AnimationClip Clip(float length, float sideways = 0)
    {
        var clip = new AnimationClip { length = length };
        clip.AddChannel(new ClipChannel("mecha_ani", ClipProperty.PositionZ, AnimationCurve.Linear(0, -30, length, -10)));
        if (sideways != 0) clip.AddChannel(new ClipChannel("mecha_ani/mecha_1", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, length, sideways)));
        return clip;
    }

    /// <summary>A rig with an approach of 2.5 s (the first mount flying <paramref name="sideways"/> units right) and the camera at height 30, as the battle scene has it.</summary>
    private static GameCamera Rig(bool withApproach = true, bool enabled = true, float sideways = 0)
    {
        // The object names form the paths that the clip channels and the tests' Find calls use
        // ("mecha_ani/mecha_1"), so renaming one here silently detaches its animation.
        var rig = new GameObject("CameraRig");
        var controller = new AnimatorController { defaultState = "Idle" };
        // The default state is 1000 s long, so its 20 units of travel come to 0.02 a second and
        // the mounts practically stand still when no approach plays.
        controller.AddState("Idle", Clip(1000));
        // Leaving this state out is how a test gets a battle that starts without waiting for 2.5 s
        // of flight.
        if (withApproach) controller.AddState("Approach1", Clip(2.5f, sideways));
        // The 4.2 s of this state are the second half of the shuttle's timing, after its 2 s
        // flight.
        controller.AddState("hero_camera_gcgo2", Clip(4.2f));
        var animator = rig.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.enabled = enabled;
        var mounts = new GameObject("mecha_ani");
        mounts.transform.SetParent(rig.transform, false);
        for (int i = 1; i <= 3; i++) new GameObject("mecha_" + i).transform.SetParent(mounts.transform, false);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localPosition = new Vector3(0, 30, 0);
        cam.AddComponent<Camera>();
        // The filter starts switched off, so a test that finds it enabled knows a pulse did it.
        cam.AddComponent<NegativeFilter>().enabled = false;
        // Added last, once the animator, the mounts, the Camera and the filter it works with are
        // all in place.
        return cam.AddComponent<GameCamera>();
    }

    /// <summary>
    /// Brackets the end of the 2.5 s approach: after 2.4 s it still plays and the hud has not been
    /// asked for, and after 2.6 s both have changed.
    /// </summary>
    [Fact]
    public void The_fight_starts_only_once_the_approach_passes_its_end()
    {
        using var b = new BattleFixture();
        var camera = Rig();
        b.Begin();
        Assert.True(camera.Playing());
        // The first fighter rides on the first mount during the approach, which is how the
        // animation moves it.
        Assert.Same(camera.transform.parent!.Find("mecha_ani/mecha_1"), FighterManager.Instance.GetFightList()[0].actor.transform.parent);
        // Only one mecha takes part here, so the second mount is switched off.
        Assert.False(camera.transform.parent!.Find("mecha_ani/mecha_2")!.gameObject.activeSelf);
        b.f.host.RunSeconds(2.4f);
        Assert.True(camera.Playing());
        Assert.DoesNotContain("hud", b.screens.calls);
        b.f.host.RunSeconds(0.2f);
        Assert.False(camera.Playing());
        Assert.Contains("hud", b.screens.calls);
        // Once the approach is over, mechas belong under the camera's own object instead of the
        // animated mounts.
        Assert.Same(camera.gameObject, camera.mechaParent);
        b.UntilWave(1, maxFrames: 40); // 0.5 s after the team is ready
    }

    /// <summary>
    /// Covers two ways of having nothing to play: a controller without the approach state, and an
    /// animator that is disabled. Either must fall through to the fight with a warning, since
    /// waiting for an approach that never ends would hold the battle up for good.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_an_approach_to_play_the_fight_starts_at_once_with_a_log_line(bool withApproach, bool enabled)
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach, enabled);
        b.Begin();
        Assert.False(camera.Playing());
        Assert.True(b.f.host.log.Contains("no approach to play", LogLevel.Warning));
        // The limit of 40 frames is about 0.67 s, enough for the half second before the first wave
        // but far too short for a hidden 2.5 s wait.
        b.UntilWave(1, maxFrames: 40);
    }

    /// <summary>
    /// Pins both the speed and the resting place of the sideways follow. With the mecha at x 10 the
    /// target is 10 × 4.6 / 34.6, about 1.33; at 0.1 a frame, 13 steps reach 1.3 and the next one
    /// lands on the target without overshooting.
    /// </summary>
    [Fact]
    public void The_camera_follows_the_mecha_sideways_at_a_tenth_a_frame()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        b.Begin();
        var mecha = (FightActorBase)API.CurrentMecha!;
        // Taken off its parent first, so that the position set here is not carried along by the
        // camera it is meant to lead.
        mecha.transform.SetParent(null, false);
        mecha.transform.position = new Vector3(10, 0, -10);
        var xs = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            // Stepped by hand rather than through the host, so each entry of the list is exactly
            // one camera step.
            camera.Step();
            xs.Add(camera.transform.position.X);
        }
        Assert.Equal(0.1f, xs[0], 4);
        Assert.Equal(1.3f, xs[12], 3);
        Assert.Equal(10f * 4.6f / 34.6f, xs[^1], 3);
    }

    /// <summary>
    /// Separates the two phases with a mecha that flies 10 units sideways: the camera's x must stay
    /// 0 during the flight, and must then catch up with the mecha.
    /// </summary>
    [Fact]
    public void The_camera_holds_still_sideways_during_the_approach_and_follows_once_it_ends()
    {
        using var b = new BattleFixture();
        var camera = Rig(sideways: 10);
        b.Begin();
        // A fresh battle names its mecha only when the approach ends; one named already (a developer
        // scene's, the flash skill's step) must not pull the camera while the rig flies it in.
        var mecha = FighterManager.Instance.GetFightList()[0].actor;
        API.CurrentMecha = (IMechaHero)mecha;
        b.f.host.RunSeconds(2.4f);
        Assert.True(camera.Playing());
        // At 2.4 s of 2.5 the mount has covered 9.6 of its 10 units, so a camera that followed
        // already would have left 0 by now.
        Assert.True(mecha.transform.position.X > 9f, $"the mecha flies in sideways (x {mecha.transform.position.X})");
        Assert.Equal(0f, camera.transform.position.X, 4);
        b.f.host.RunSeconds(0.2f);
        Assert.False(camera.Playing());
        // Half a second is 30 frames, or up to 3 units at 0.1 a frame, which is ample for a target
        // near 1.33.
        b.f.host.RunSeconds(0.5f);
        float target = mecha.transform.position.X * 4.6f / 34.6f;
        Assert.True(target > 1f, $"the mecha stays to the right after the approach (x {mecha.transform.position.X})");
        Assert.Equal(target, camera.transform.position.X, 3);
    }

    /// <summary>
    /// Walks the screen through 9:16, a narrower shape, landscape and the narrower shape again. The
    /// return trip matters: a view computed from the last result instead of the authored 60 degrees
    /// would drift with each resize.
    /// </summary>
    [Fact]
    public void A_resized_screen_fits_the_field_of_view_again()
    {
        using var b = new BattleFixture();
        var screen = b.f.host.run.screen;
        screen.SetSize(1080, 1920);
        var camera = Rig();
        var cam = camera.GetComponent<Camera>()!;
        b.f.Step();
        Assert.Equal(60f, cam.fieldOfView, 3);

        // 1080 × 2400 is narrower than 9:16: the vertical view widens to keep a 9:16 screen's horizontal view.
        screen.SetSize(1080, 2400);
        b.f.Step();
        // Worked through: tan 30° is 0.577, times 0.5625 / 0.45 gives 0.722, whose arc tangent is
        // 35.8°, so the full vertical view is about 71.6°.
        float widened = 2f * MathF.Atan(MathF.Tan(MathF.PI / 6) * 0.5625f / (1080f / 2400f)) * 180f / MathF.PI;
        Assert.Equal(widened, cam.fieldOfView, 2);
        Assert.True(cam.fieldOfView > 71f);

        // A screen wider than 9:16 keeps the authored 60 degrees; only narrower ones widen the
        // view.
        screen.SetSize(1920, 1080);
        b.f.Step();
        Assert.Equal(60f, cam.fieldOfView, 3);
        screen.SetSize(1080, 2400);
        b.f.Step();
        Assert.Equal(widened, cam.fieldOfView, 2);                  // from the authored value, not widened twice
    }

    /// <summary>
    /// Movement and colour are handled apart: the second call's movement is refused, yet its
    /// request for a colour pulse is still taken up. Afterwards the camera must stand exactly where
    /// it started, or repeated shakes would let it wander.
    /// </summary>
    [Fact]
    public void A_second_shake_is_refused_while_one_plays_and_the_camera_comes_back()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        // With this setting off a shake does not move the camera at all, so tests about movement
        // switch it on.
        b.net.Player.settingVo.showMecha = true;
        var start = camera.transform.position;
        camera.Shake(0.3f, 1, false);
        Assert.True(camera.shaking);
        b.f.Step();
        var moved = camera.transform.position;
        Assert.NotEqual(start, moved);
        float most = 0;
        // The strength of 50 makes a wrongly accepted second shake obvious, as the first one keeps
        // the offset within 1 unit.
        camera.Shake(0.3f, 50, true);
        Assert.True(camera.negativeEnabled);
        // These 30 frames are half a second, past the end of both 0.3 s effects.
        for (int i = 0; i < 30; i++)
        {
            b.f.Step();
            most = Math.Max(most, Vector3.Distance(start, camera.transform.position));
        }
        Assert.InRange(most, 0.01f, 1.0001f); // the strength of the first shake bounds it
        Assert.Equal(start, camera.transform.position);
        Assert.False(camera.negativeEnabled);
        Assert.Equal(0f, camera.negativeAmount, 3);
    }

    /// <summary>
    /// Guards against judging a shake by a tween object that has gone back to the pool. Once that
    /// object runs for somebody else it looks alive again, and a camera that trusted it would
    /// report a shake for 10 s and refuse new ones.
    /// </summary>
    [Fact]
    public void An_ended_shake_whose_pooled_tween_serves_another_is_over()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        b.net.Player.settingVo.showMecha = true;
        var start = camera.transform.position;
        camera.Shake(0.2f, 1, true);
        for (int i = 0; i < 30; i++) b.f.Step();
        // The shake's and the pulse's tweens are back in the pool: these long tweens take them.
        float sink = 0;
        for (int i = 0; i < 4; i++) Tweens.Value(0f, 1f, 10f, v => sink = v).SetRecyclable();
        b.f.Step();
        Assert.False(camera.shaking);
        Assert.False(camera.negativeEnabled);
        // A new shake must be accepted, move the camera and bring it back while the borrowed
        // tweens are still running.
        camera.Shake(0.2f, 1, false);
        Assert.True(camera.shaking);
        b.f.Step();
        Assert.NotEqual(start, camera.transform.position);
        for (int i = 0; i < 30; i++) b.f.Step();
        Assert.Equal(start, camera.transform.position);
        // The long tweens have kept advancing, so the camera's bookkeeping did not stall them.
        Assert.True(sink > 0);
    }

    /// <summary>
    /// Checks the position on every frame, not just at the end, because a shake that moved and
    /// returned would otherwise pass unnoticed.
    /// </summary>
    [Fact]
    public void With_mecha_effects_off_a_shake_only_pulses_the_colour()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        b.net.Player.settingVo.showMecha = false;
        var start = camera.transform.position;
        camera.Shake(0.4f, 2, true);
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            b.f.Step();
            peak = Math.Max(peak, camera.negativeAmount);
            Assert.Equal(start, camera.transform.position);
        }
        // The peak is sampled once a frame and may miss the exact top, hence the 10 % of slack
        // below it.
        Assert.InRange(peak, GameCamera.HitFlashPeak * 0.9f, GameCamera.HitFlashPeak + 1e-3f);
        Assert.False(camera.GetComponent<NegativeFilter>()!.enabled);
    }

    /// <summary>
    /// Looks at the filter component itself rather than the camera's fields. After 12 frames, 0.2
    /// s, the 0.4 s pulse is about half way and near its top; 20 frames later it is over, and the
    /// filter must be off with its amount back at 0.
    /// </summary>
    [Fact]
    public void The_pulse_drives_the_camera_filter()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        var filter = camera.GetComponent<NegativeFilter>()!;
        camera.Shake(0.4f, 1, true);
        for (int i = 0; i < 12; i++) b.f.Step();
        Assert.True(filter.enabled);
        Assert.True(filter.Amount > GameCamera.HitFlashPeak * 0.5f, $"amount {filter.Amount}");
        for (int i = 0; i < 20; i++) b.f.Step();
        Assert.False(filter.enabled);
        Assert.Equal(0f, filter.Amount);
    }

    [Fact]
    public void A_burst_of_hits_makes_one_short_faint_flash_not_a_wash()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        b.net.Player.settingVo.showMecha = true;
        // A hard hit: a bullet every third frame for a second, as a spray on the mecha does.
        int flashed = 0, run = 0, longest = 0;
        float peak = 0;
        for (int i = 0; i < 60; i++)
        {
            // One hit every 3 frames makes 20 calls in the second, each landing well inside the 18
            // frames of a 0.3 s pulse.
            if (i % 3 == 0) camera.Shake(0.3f, 1, true);
            b.f.Step();
            peak = Math.Max(peak, camera.negativeAmount);
            bool on = camera.negativeEnabled && camera.negativeAmount > 0.01f;
            if (on) flashed++;
            // Counts consecutive tinted frames and falls back to 0 on the first clear one, so the
            // longest run shows whether hits prolong a pulse.
            run = on ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.InRange(peak, GameCamera.HitFlashPeak * 0.8f, GameCamera.HitFlashPeak + 1e-3f);
        Assert.True(GameCamera.HitFlashPeak <= 0.1f, "the dark field is lifted a little, never turned pale");
        // Pulses of 0.3 s with rests between, not one restarted by every hit.
        Assert.InRange(longest, 1, 20);
        Assert.True(flashed <= 36, $"the field is tinted in {flashed} of 60 frames");
        for (int i = 0; i < 60; i++) b.f.Step();
        Assert.False(camera.negativeEnabled);
        // A hit after the rest flashes again.
        camera.Shake(0.3f, 1, true);
        // Nine frames are 0.15 s, the middle of a 0.3 s pulse, where it should be well above half
        // its peak.
        for (int i = 0; i < 9; i++) b.f.Step();
        Assert.True(camera.negativeAmount > GameCamera.HitFlashPeak * 0.5f, $"amount {camera.negativeAmount}");
    }

    /// <summary>
    /// The first call asks for the height the camera already has, so just the flag may change; the
    /// second shows that a different height is really travelled to, within 1.1 s.
    /// </summary>
    [Fact]
    public void Cover_pos_at_the_same_height_changes_only_the_follow_flag()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        camera.CoverPos(false, 30);
        b.f.host.RunSeconds(1.1f);
        Assert.False(camera.followFighter);
        Assert.Equal(30f, camera.transform.localPosition.Y);
        camera.CoverPos(true, 20);
        b.f.host.RunSeconds(1.1f);
        Assert.Equal(20f, camera.transform.localPosition.Y, 3);
    }

    /// <summary>
    /// Puts the end of the shuttle between 6.1 and 6.3 s, around 2 s of flight plus 4.2 s of
    /// animation. The wave number must not advance before that, or enemies would appear while the
    /// camera is still away.
    /// </summary>
    [Fact]
    public void The_stage_shuttle_flies_2_s_then_plays_4_2_s_before_the_team_is_ready_again()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        b.SetTable(BattleFixture.Wave("show_damage", 0, 1, 1000, 0));
        // Two rounds are needed so that there is a second wave to reach after the talent choice.
        b.SetTable(new SysRoundData { unikey = 10000, biground = 10000, baseMonster1 = [0] }, new SysRoundData { unikey = 10001, biground = 10001, baseMonster1 = [0] });
        b.Begin();
        b.UntilWave(1);
        b.director.SelectTalentComplete();
        Assert.True(camera.shuttle);
        b.f.host.RunSeconds(2f + 4.1f);
        Assert.True(camera.shuttle);
        Assert.Equal(1u, b.director.currentWave);
        b.f.host.RunSeconds(0.2f);
        Assert.False(camera.shuttle);
        b.UntilWave(2, maxFrames: 40);
    }

    /// <summary>
    /// No battle is begun, so there is no mecha to fly. The shuttle has to finish within the call,
    /// as nothing later would clear its flag.
    /// </summary>
    [Fact]
    public void A_shuttle_without_a_mecha_ends_at_once()
    {
        using var b = new BattleFixture();
        var camera = Rig(withApproach: false);
        camera.ShowShuttle();
        Assert.False(camera.shuttle);
        Assert.True(b.f.host.log.Contains("ends at once", LogLevel.Warning));
    }

    /// <summary>
    /// A 1080 wide band of 9:16 is 1920 high: on 2340 rows that is 0.8205 of the screen, with the
    /// remaining 0.1795 split evenly above and below. On 1920 rows it fills the screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0.8205f)]
    [InlineData(1080, 1920, 1f)]
    public void A_narrow_screen_gets_a_centred_nine_by_sixteen_band(int width, int height, float band)
    {
        using var host = new Sortie.Framework.Hosting.HeadlessHost(new Sortie.Framework.Hosting.HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.gameObject.AddComponent<CameraSize>();
        host.Step();
        Assert.Equal(band, cam.rect.height, 3);
        Assert.Equal((1 - band) / 2, cam.rect.y, 3);
    }

    /// <summary>
    /// The manager leaves its parent on its own, so the parent's movement cannot disturb it, and
    /// then travels 10 units a second along z. The trail's local position still has to match the
    /// mecha's after that second.
    /// </summary>
    [Fact]
    public void The_trail_manager_moves_forward_and_keeps_its_trail_at_the_mecha()
    {
        using var b = new BattleFixture();
        var holder = new GameObject("holder");
        var manager = new GameObject("trails");
        manager.transform.SetParent(holder.transform, false);
        var trails = manager.AddComponent<TrailManager>();
        var trail = new GameObject("trail");
        var part = new GameObject("part");
        part.transform.SetParent(trail.transform, false);
        // Starts inactive so that the later check proves SetTrail switches the trail's children
        // on.
        part.SetActive(false);
        var mecha = new GameObject("mecha").AddComponent<TestHero>();
        mecha.transform.localPosition = new Vector3(3, 0, -10);
        API.CurrentMecha = mecha;
        b.f.Step();
        Assert.Null(manager.transform.parent);
        trails.SetTrail(trail.transform);
        Assert.True(part.activeSelf);
        float z = manager.transform.position.Z;
        b.f.host.RunSeconds(1f);
        Assert.Equal(z + 10f, manager.transform.position.Z, 1);
        Assert.Equal(new Vector3(3, 0, -10), trail.transform.localPosition);
    }

    // ---- scene changes ----

    private static (UiFixture ui, ResourcesManager loader) Loader()
    {
        // Returns the fixture along with the loader because the caller has to dispose it. The
        // loader's object is kept across scenes, since a switch it runs would otherwise take it
        // down with the old scene.
        var ui = new UiFixture();
        var go = new GameObject("Main");
        Objects.KeepAcrossScenes(go);
        return (ui, go.AddComponent<ResourcesManager>());
    }

    /// <summary>
    /// No frame runs between the two calls, so the first change is certainly still loading. The
    /// refusal must come before the id and the row are written, or the director would name scene
    /// 1000 while 999 loads.
    /// </summary>
    [Fact]
    public void A_change_during_a_running_switch_is_refused_before_anything_moves()
    {
        var (ui, loader) = Loader();
        using (ui)
        {
            var d = SceneControl.Instance;
            d.SceneChange(999);
            Assert.True(ResourcesManager.isLoading);
            d.SceneChange(1000);
            Assert.Equal(999u, d._currentSceneID);
            Assert.Equal(999u, d.sceneData!.id);
            Assert.True(ui.host.log.Contains("SceneChange(1000) refused", LogLevel.Warning));
        }
    }

    /// <summary>
    /// Goes through three changes in a row, each starting from what the last one left. The type 2
    /// row keeps wave 4 and the failed status, and the type 3 row clears them and reads floor 12
    /// from the first progress entry.
    /// </summary>
    [Fact]
    public void A_battle_row_resets_the_counters_a_tutorial_row_keeps_them_and_a_short_progress_list_gives_maxfloor_0()
    {
        using var b = new BattleFixture();
        var go = new GameObject("Main");
        go.AddComponent<ResourcesManager>();
        b.SetTable(b.Scene, new SysSceneData { unikey = 2201, id = 2201, type = 2, sectorID = 11, resourceID = "none" },
            new SysSceneData { unikey = 3101, id = 3101, type = 3, sectorID = 11, resourceID = "none" });
        b.net.Player.sectors.Add(new Sortie.Protocol.Records.PSector { sectorID = 11, isActive = true });
        b.net.Player.myDiffInfo.Add(new Sortie.Protocol.Records.PDiffProgress { wave = 12 });
        b.net.Model.SelectDiff = 3; // past the end of the list
        var d = b.director;
        d.currentWave = 4;
        d.status = SceneControl.STATUS_FAIL;
        d.SceneChange(2201);
        Assert.Equal((4u, SceneControl.STATUS_FAIL, 0u), (d.currentWave, d.status, d.maxfloor));
        // A change is refused while another runs, so each one is waited out before the next.
        b.f.host.RunUntil(() => !ResourcesManager.isLoading, 600);
        b.net.Model.SelectDiff = 0;
        d.SceneChange(3101);
        Assert.Equal((0u, SceneControl.STATUS_PLAYING, true, 12u), (d.currentWave, d.status, d.sectorActive, d.maxfloor));
        b.f.host.RunUntil(() => !ResourcesManager.isLoading, 600);
        b.net.Model.SelectDiff = 3; // past the end of the progress list
        d.SceneChange(1101);
        // The floor was 12 just before, so a 0 here has been written, not merely left over.
        Assert.Equal(0u, d.maxfloor);
    }

    /// <summary>
    /// The sub type counts only together with type 1: 1 makes an assist battle and 3 a dodge
    /// battle, while type 2 with sub type 3 is still just a tutorial. Type 3 answers no to every
    /// query.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, true, false, false, false, false)]
    [InlineData(1u, 1u, true, false, false, true, false)]
    [InlineData(1u, 3u, true, false, false, false, true)]
    [InlineData(2u, 3u, false, false, true, false, false)]
    [InlineData(0u, 0u, false, true, false, false, false)]
    [InlineData(3u, 0u, false, false, false, false, false)]
    public void The_kind_queries_read_type_and_sub_type_together(uint type, uint sub, bool fight, bool main, bool coach, bool assist, bool dodge)
    {
        using var b = new BattleFixture();
        b.director.sceneData = new SysSceneData { type = type, sub_type = sub };
        var m = SceneChangeManager.Instance;
        Assert.Equal((fight, main, coach, assist, dodge), (m.IsFight(), m.IsMain(), m.IsCoach(), m.IsAssist(), m.IsDodge()));
    }

    /// <summary>
    /// The row of type 1 and sub type 1 counts as an assist battle, yet the assist handler must not
    /// claim it; two matching handlers would both run. A type 3 row finds none at all.
    /// </summary>
    [Fact]
    public void Only_the_battle_handler_runs_for_a_battle_row_and_none_for_a_type_3_row()
    {
        using var b = new BattleFixture();
        var m = SceneChangeManager.Instance;
        Assert.Equal(["MainUIScene", "BattleScene", "AssitScene", "CoachScene", "LoginScene", "CoachSceneSector1"], m._list.Select(h => h.GetType().Name));
        var battle = new SysSceneData { id = 1, type = 1, sub_type = 1 };
        Assert.Equal(["BattleScene"], m._list.Where(h => h.IsSceneMatched(battle)).Select(h => h.GetType().Name));
        Assert.DoesNotContain(m._list, h => h.IsSceneMatched(new SysSceneData { id = 3, type = 3 }));
        Assert.IsType<CoachScene>(m.GetMapChange<CoachScene>());
    }

    /// <summary>
    /// Runs the per-frame director work under load, 60 enemies and 20 progresses, because garbage
    /// made every frame would sooner or later show as a hitch.
    /// </summary>
    [Fact]
    public void A_director_frame_with_formations_enemies_and_progresses_allocates_nothing()
    {
        using var b = new BattleFixture();
        b.SetTable(new SysArrayData
        {
            unikey = 1, id = 1, type = 7, condition = 1, length = [60, 0, 60], time = [0, 1000], x = [0, 1], y = [0, 0], z = [0, 10],
            euler = [0, 180], pos_ratio = [0, 1], scale = 1, monsterid = [[0, 1]],
        });
        b.SetTable(new SysMonstertypeData { unikey = 1, id = 1, sectorID = 11, typeID = 1, monsterList = [[10000, 1001]] });
        var d = b.director;
        d.sceneData = b.Scene;
        ArrayDataManager.Instance.InitArrayData();
        for (int i = 0; i < 60; i++) SceneManager.Instance.CreateEnemy(1001, null);
        var last = new WaveInfo(BattleFixture.Wave("create_array", 7, 0, 0, 1000)) { time = 1000 };
        d._waveChapterData = [last];
        d.StartChapter();
        // StartChapter has already made one progress from the single wave, so 19 more bring the
        // count to 20.
        for (int i = 0; i < 19; i++) d.CreateProgressByType(last);
        Assert.Equal(20, d._progresses.Count);
        long bytes = Sortie.Testing.Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                d.Update();
                d.JudgeChapterComplete(SceneManager.Instance._enemyList);
            }
        });
        Assert.Equal(0, bytes);
    }
}
