/*
 * Checks that the scene logout does nothing without a connection or a player, and that with a
 * known player it closes the busy panel, enters the login scene and clears the selection.
 */
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;

namespace Sortie.Game.Tests.Platform;

public sealed class SceneLogoutTests
{
    [Fact]
    public void Logout_needs_a_connection_or_a_player()
    {
        using var f = new UiFixture();
        var net = new NetTestRun();
        // A selection and an open panel give a logout that wrongly ran something to change.
        net.Context.Model.SelectSector = 21;
        f.ui.OpenView<WorkingPanel>(true);

        new SceneLogout().Logout();

        Assert.True(f.ui.IsOpen<WorkingPanel>());
        Assert.Equal(0u, SceneControl.Instance._currentSceneID);
        Assert.Equal(21u, net.Context.Model.SelectSector);
    }

    [Fact]
    public void A_known_player_is_taken_to_the_login_scene_with_the_selection_cleared()
    {
        using var f = new UiFixture();
        var net = new NetTestRun();
        // The id makes the player known; the test above sets none and stays where it is.
        net.Context.Player.id = 42;
        net.Context.Model.SelectSector = 21;
        net.Context.Model.SelectMode = 2;
        net.Context.Model.SelectDiff = 4;
        f.ui.OpenView<WorkingPanel>(true);

        new SceneLogout().Logout();

        Assert.False(f.ui.IsOpen<WorkingPanel>());
        Assert.Equal(SceneLogout.LoginScene, SceneControl.Instance._currentSceneID);
        Assert.Equal((0u, 0u, 0u), (net.Context.Model.SelectSector, net.Context.Model.SelectMode, net.Context.Model.SelectDiff));
    }
}
