/*
 * Tests what ResourcesManager.LoadScene does when a scene switch throws, before or after control
 * passes to the scene through OnEnterScene. A failure before that point must close the loading
 * panel, show a dialog, log the scene row and clear isLoading, because a switch is refused while
 * another is running. A failure after it counts as the scene's own and shows no loading dialog.
 * The loader and the UI root are marked to survive scene changes, since a switch would otherwise
 * destroy them halfway through. Each test replaces PrepareScene and the SceneChange seam to choose
 * where the exception comes from.
 */
using System.Collections;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class SceneSwitchRecoveryTests
{
    private static MemoryResourceSource Scenes() => new MemoryResourceSource()
        .Add("Scenes/arena.scene.json", """{ "name": "arena", "objects": [ { "name": "ArenaFloor" } ] }""")
        .Add("Scenes/menu.scene.json", """{ "name": "menu", "objects": [ { "name": "MenuFloor" } ] }""");

    /// <summary>
    /// Yields once before throwing, so the failure comes in a later frame, part way through the
    /// switch and not inside the LoadScene call.
    /// </summary>
    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("set-up failed");
    }

    [Fact]
    public void A_switch_that_fails_part_way_takes_the_loading_screen_down_and_lets_the_next_switch_run()
    {
        using var f = new UiFixture(Scenes());
        var go = new GameObject("Main");
        Objects.KeepAcrossScenes(go);
        Objects.KeepAcrossScenes(f.root);
        var loader = go.AddComponent<ResourcesManager>();
        var entered = new List<uint>();
        ClientSeams.Current.SceneChange = new Sortie.Game.Tests.Net.FakeSeams { OnEnterScene = entered.Add };
        // Row 1 gets the failing set-up and any other row gets none, so the same loader can fail
        // first and then succeed.
        ResourcesManager.PrepareScene = row => row.id == 1 ? Throwing() : null;

        UIManager.Instance.OpenView<LoadingPanel>(true);
        loader.LoadScene(new SysSceneData { id = 1, type = 3, resourceID = "arena" }, null);
        Assert.True(f.host.RunUntil(() => !ResourcesManager.isLoading, 600));
        Assert.True(f.host.RunUntil(() => UIManager.Instance.IsOpen<ConfirmPanel>(), 60));
        // Gives the loading panel time to finish closing, and a wrongly continued switch time to
        // reach OnEnterScene.
        f.host.RunSeconds(1f);
        Assert.False(UIManager.Instance.IsOpen<LoadingPanel>());
        Assert.Empty(entered);
        Assert.True(f.host.log.Contains("scene row 1 cannot be loaded", LogLevel.Error));

        // Uses the same loader again: an isLoading flag left set by the failure would have this
        // call refused.
        loader.LoadScene(new SysSceneData { id = 2, type = 3, resourceID = "menu" }, null);
        Assert.False(f.host.log.Contains("LoadScene(2) refused", LogLevel.Warning));
        Assert.True(f.host.RunUntil(() => entered.Count == 1, 600));
        Assert.Equal(2u, entered[0]);
        Assert.Equal("menu", Sortie.Framework.Scenes.active.name);
    }

    [Fact]
    public void A_failure_after_the_hand_over_shows_no_loading_failure()
    {
        using var f = new UiFixture(Scenes());
        var go = new GameObject("Main");
        Objects.KeepAcrossScenes(go);
        Objects.KeepAcrossScenes(f.root);
        var loader = go.AddComponent<ResourcesManager>();
        ResourcesManager.PrepareScene = _ => null;
        // Throws from the hand-over itself, when the new scene is already active.
        ClientSeams.Current.SceneChange = new Sortie.Game.Tests.Net.FakeSeams { OnEnterScene = _ => throw new InvalidOperationException("enter failed") };

        loader.LoadScene(new SysSceneData { id = 3, type = 3, resourceID = "arena" }, null);
        Assert.True(f.host.RunUntil(() => !ResourcesManager.isLoading, 600));
        // A few more frames, so that a dialog opened late would still be caught.
        f.host.RunFrames(3);
        Assert.Equal("arena", Sortie.Framework.Scenes.active.name);
        Assert.False(UIManager.Instance.IsOpen<ConfirmPanel>());
    }
}
