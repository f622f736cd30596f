using Sortie.Framework;
using Sortie.Game.Foundation;
using Xunit;

namespace Sortie.Game.Tests.Foundation;

/// <summary>The helpers' changing state belongs to the run: a new run starts from the defaults whatever the last one did.</summary>
public sealed class RunStateTests
{
    [Fact]
    public void What_one_run_changes_in_the_shared_helpers_the_next_run_does_not_see()
    {
        // The block disposes the first run before the second begins; with a plain using
        // declaration the two would overlap.
        using (var first = new GameFixture())
        {
            FPS.ping = 80f;
            Utility.WordIDDic["LoginController.kick"] = 7;
            Utility.mTempGo = new GameObject("scratch");
            // Clears a shared list as well as setting simple values, because a list changed in
            // place would leak even if its reference were restored.
            BezierMove.baseDirectionList.Clear();
            ResourcesManager.mainUIResURL.Add("MainUI/Extra");
            UIManager.Instance.MenuPanelClassNames.Add("TopBar");
            Assert.Equal(80f, FPS.ping);
        }

        using var second = new GameFixture();
        Assert.Equal(0f, FPS.ping);
        Assert.Empty(Utility.WordIDDic);
        Assert.Null(Utility.mTempGo);
        Assert.Equal(24, BezierMove.baseDirectionList.Count);
        Assert.DoesNotContain("MainUI/Extra", ResourcesManager.mainUIResURL);
        // Counting the entries also catches a default that was lost, not just the extra one that
        // was added.
        Assert.Equal(6, ResourcesManager.mainUIResURL.Count);
        Assert.Equal(["MenuPanel"], UIManager.Instance.MenuPanelClassNames);
    }

    [Fact]
    public void Each_run_composes_its_own_seams_and_a_replaced_seam_stays_in_its_run()
    {
        // Created outside either run, so the object outlives the first one and would be found
        // again if seams were shared.
        var screens = new Sortie.Game.Tests.Net.FakeSeams();
        using (var first = new GameFixture())
        {
            ClientSeams.Current.MechaScreens = screens;
            Assert.Same(screens, ClientSeams.Current.MechaScreens);
        }

        using var second = new GameFixture();
        Assert.IsType<Sortie.Game.MechaScreens.MechaScreenSeam>(ClientSeams.Current.MechaScreens);
        // The default seams must be the very objects the run's own accessors return; a second
        // instance would split their state.
        Assert.Same(SoundManager.Instance, ClientSeams.Current.Sound);
        Assert.Same(CrashReporter.Current, ClientSeams.Current.CrashReporter);
        Assert.Same(Sortie.Game.Battle.SceneControl.Instance, ClientSeams.Current.SceneChange.SceneControl);
    }
}
