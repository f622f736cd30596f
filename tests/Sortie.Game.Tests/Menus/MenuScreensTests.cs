/*
 * Opens menu panels by class name and checks the outcome through the panel manager and the host's
 * log.
 */
using Sortie.Framework;
using Sortie.Game.Inventory;
using Sortie.Game.Menus;
using Sortie.Game.Tests.Inventory;

namespace Sortie.Game.Tests.Menus;

public sealed class MenuScreensTests
{
    [Fact]
    public void A_panel_class_the_client_has_opens_and_one_it_lacks_is_logged_once_as_not_built()
    {
        using var f = new ShopFixture();
        MenuScreens.Open(nameof(MailPanel));
        Assert.True(f.panels.IsOpen<MailPanel>());

        // Asked for twice, so a single log entry shows that the repeat is silent.
        MenuScreens.Open("NoSuchPanel");
        MenuScreens.Open("NoSuchPanel");
        var said = f.ui.host.log.Entries.Where(e => e.Message == "NoSuchPanel.OpenView is not built yet").ToList();
        Assert.Single(said);
        Assert.Equal(LogLevel.Warning, said[0].Level);
    }
}
