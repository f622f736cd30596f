/*
 * Checks visual effect components by driving a headless UI fixture with fixed time steps and
 * reading back materials, sprites, meshes and transforms. Each test owns its fixture through a
 * using declaration, so the host that advances the clock lives exactly as long as the objects
 * under test. Components whose fields must be set before they wake are added to an inactive
 * object, which is activated last. Expected values are worked out by hand from grid sizes, lengths
 * and step times, so changing an input means recalculating the assertions.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Effects;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class EffectScriptTests
{
    /// <summary>
    /// Builds a book of 4 columns by 2 rows, eight cells with indices 0 to 7. The object stays
    /// inactive until the grid and loop flag are set, so the component wakes with its final
    /// configuration.
    /// </summary>
    private static (SubuvFx fx, MeshRenderer mr) FlipBook(bool loop)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = new Material();
        var fx = go.AddComponent<SubuvFx>();
        fx.horilzonalTexNum = 4;
        fx.verticallyTexNum = 2;
        fx.isLoop = loop;
        go.SetActive(true);
        return (fx, mr);
    }

    [Fact]
    public void The_flip_book_runs_left_to_right_from_the_top_row()
    {
        using var f = new UiFixture();
        var (fx, mr) = FlipBook(loop: false);
        // One cell covers 1/4 of the width and 1/2 of the height. Texture v grows upward, so an
        // offset of 0.5 selects the top row.
        Assert.Equal(new Vector2(0.25f, 0.5f), mr.material.mainTextureScale);
        Assert.Equal(new Vector2(0, 0.5f), mr.material.mainTextureOffset);
        var seen = new Dictionary<int, Vector2>();
        // A hundred steps of 0.05 s give five seconds, enough for the book to run out. The
        // dictionary keeps the last offset seen for each index, so cells can be checked without
        // knowing on which step they appeared.
        for (int i = 0; i < 100; i++)
        {
            f.Step(0.05f);
            seen[fx.curIndex] = mr.material.mainTextureOffset;
        }
        // Index 3 is the last column of the top row, 3 × 0.25 = 0.75. Index 4 wraps to column 0 of
        // the lower row, where v is 0.
        Assert.Equal(new Vector2(0.75f, 0.5f), seen[3]);
        Assert.Equal(new Vector2(0, 0), seen[4]);
        Assert.Equal(7, fx.curIndex);
        Assert.False(fx.running);
    }

    [Fact]
    public void One_long_step_stops_the_flip_book_on_the_frame_it_showed()
    {
        using var f = new UiFixture();
        var (fx, _) = FlipBook(loop: false);
        f.Step(0.25f);
        Assert.Equal(1, fx.curIndex);
        f.Step(0.2f);
        // Captured before the overshooting step, because finishing must leave curIndex on the
        // frame that was really displayed.
        int shown = fx.curIndex;
        // Raises the cap on a frame's delta time so that the next three seconds arrive as one
        // step.
        f.host.run.time.maximumDeltaTime = 5f;
        f.Step(3f); // past the end at once: the last draw is no frame of the book
        Assert.False(fx.running);
        Assert.Equal(shown, fx.curIndex);
    }

    [Fact]
    public void The_sprite_flip_book_ends_on_its_last_sprite_and_restarts_when_enabled_again()
    {
        using var f = new UiFixture();
        var go = new GameObject("fx2");
        go.SetActive(false);
        var sr = go.AddComponent<SpriteRenderer>();
        var tex = new Texture(4, 4);
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite("s" + i, tex, new Rect(0, 0, 1, 1))).ToArray();
        var fx = go.AddComponent<SubuvFx2>();
        fx.targetObj = sr;
        fx.targetSprites = sprites;
        go.SetActive(true);
        // With the cap raised, two seconds pass in a single update, so the book must land on its
        // last sprite without visiting the middle one in a frame of its own.
        f.host.run.time.maximumDeltaTime = 5f;
        f.Step(2f);
        Assert.Same(sprites[2], sr.sprite);
        // Toggling the object disables and enables the component; the first sprite must be back at
        // once, before another step runs.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(sprites[0], sr.sprite);
    }

    [Theory]
    [InlineData(0.5f, 5f, -2.5f, 50)]
    [InlineData(0f, 0f, -5f, 1)]
    [InlineData(1f, 10f, 0f, 100)]
    public void A_particle_strip_is_sized_from_its_left_end(float percent, float scale, float position, int particles)
    {
        using var f = new UiFixture();
        var go = new GameObject("strip");
        var ps = go.AddComponent<ParticleSystem>();
        var size = new SetParticleSize();
        // Full length is 10 and full count 100. At 0.5 the scale is 5 and the centre −2.5, so the
        // left end is −2.5 − 5/2 = −5, the same as for the other two rows. At 0 the particle count
        // is held at 1 instead of dropping to 0.
        size.Init(go, 10f, 100);
        size.SetSize(percent);
        Assert.Equal(scale, size.shapeScaleX);
        Assert.Equal(position, size.shapePositionX);
        Assert.Equal(particles, ps.maxParticles);
        Assert.Equal(position, go.transform.localPosition.X);
    }

    [Fact]
    public void A_model_fades_on_one_copy_of_a_shared_material_and_comes_back()
    {
        using var f = new UiFixture();
        var model = new GameObject("model");
        var shared = new Material();
        shared.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f, 1f));
        for (int i = 0; i < 2; i++) UiFixture.Child(model, "part" + i).AddComponent<MeshRenderer>().sharedMaterial = shared;
        var fade = new MeshAlpha(model, "_Color");
        // Two renderers share one material, so a single entry is expected. A copy per renderer
        // would break the sharing that the next assertions check.
        var copy = Assert.Single(fade.matList).mat;
        Assert.NotSame(shared, copy);
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(copy, r.sharedMaterial));
        fade.Alpha(0.5f);
        // Runs past the 0.5 s fade so the tween has surely ended. The shared material must keep
        // alpha 1, since other models may use it.
        f.host.RunSeconds(0.6f);
        Assert.Equal(0f, copy.GetColor("_Color").a, 3);
        Assert.Equal(1f, shared.GetColor("_Color").a);
        fade.Orign(0.5f);
        f.host.RunSeconds(0.6f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), copy.GetColor("_Color"));
    }

    [Fact]
    public void An_unscaled_effect_keeps_moving_while_the_game_is_paused()
    {
        using var f = new UiFixture();
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        go.AddComponent<UnscaleParticle>();
        // Scaled time now stands still, so particle time can advance only if the component feeds
        // it unscaled time.
        Time.timeScale = 0f;
        f.host.RunSeconds(0.5f);
        Assert.True(ps.time > 0.4f);
    }

    [Fact]
    public void A_dragged_globe_logs_its_step_turns_while_held_and_coasts_to_a_stop()
    {
        using var f = new UiFixture();
        var globe = new GameObject("globe").AddComponent<Tellurion>();
        f.host.input.PressMouse(new Vector2(10, 10));
        // A 3-4-5 triangle makes the drag length a whole number: √(9 + 16) = 5. The horizontal
        // step is negated into axisX, the vertical one is kept.
        globe.OnDrag(new Vector2(3, 4));
        Assert.True(f.host.log.Contains("xy = 5"));
        Assert.Equal((-3f, 4f, 5f), (globe.axisX, globe.axisY, globe.cXY));
        f.Step(0.1f);
        Assert.Equal(3f, globe.tempSpeed);
        Assert.NotEqual(Quaternion.Identity, globe.transform.rotation);

        f.host.input.ReleaseMouse(0);
        f.Step(0.1f);
        Assert.False(globe.onDrag);
        // Coasting takes 2 × speed × dt / drag length off the speed: 3 − 2 × 3 × 0.1 / 5 = 2.88.
        Assert.Equal(3f - 2f * 3f * 0.1f / 5f, globe.tempSpeed, 4);
        for (int i = 0; i < 40; i++) f.Step(0.1f);
        Assert.Equal(0f, globe.tempSpeed);

        globe.OnDrag(Vector2.Zero); // a zero step is logged as it is and then counts as 1
        Assert.True(f.host.log.Contains("xy = 0"));
        Assert.Equal(1f, globe.cXY);
    }

    [Fact]
    public void Both_flip_books_build_their_quad_on_the_target_mesh_filter()
    {
        using var f = new UiFixture();
        var fxGo = new GameObject("fx");
        var meshTarget = UiFixture.Child(fxGo, "mesh");
        var meshFilter = meshTarget.AddComponent<MeshFilter>();
        var fx = fxGo.AddComponent<SubuvFx>();
        fx.targetObj = meshTarget;
        fx.DrawMesh();

        var spriteGo = new GameObject("fx2");
        var spriteTarget = UiFixture.Child(spriteGo, "sprite");
        var spriteFilter = spriteTarget.AddComponent<MeshFilter>();
        var fx2 = spriteGo.AddComponent<SubuvFx2>();
        fx2.targetObj = spriteTarget.AddComponent<SpriteRenderer>();
        fx2.DrawMesh();

        // Six unshared vertices form two triangles that meet on the diagonal of a 100 × 100
        // square, which is why two corners appear twice. Each uv is its vertex position divided by
        // 100.
        foreach (var filter in new[] { meshFilter, spriteFilter })
        {
            var mesh = filter.mesh;
            Assert.Equal(new Vector3[] { new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 100, 0), new(100, 0, 0), new(0, 0, 0) }, mesh.vertices);
            Assert.Equal(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 1), new(1, 0), new(0, 0) }, mesh.uv);
            Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.triangles);
        }
    }

    [Fact]
    public void A_billboard_turns_about_the_vertical_axis_only()
    {
        using var f = new UiFixture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The camera stands 10 along x and 20 up. The height must be ignored, leaving a level
        // forward vector of length 1 along +x.
        cam.transform.position = new Vector3(10, 20, 0);
        var board = new GameObject("board").AddComponent<Billboard>();
        f.Step();
        var forward = board.transform.forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.X, 4);
    }
}
