using Sortie.LocalServer.Game;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class ContentTests
{
    [Fact]
    public void TheServerReadsTheBuiltTablesAndFillsOnlyTheKeysTheyLack()
    {
        var log = new List<string>();
        var content = ServerContent.Load(Path.Combine(AppContext.BaseDirectory, "Resources"), log.Add);
        // from the content set
        Assert.Equal("revive card", content.Goods[10008].name);
        Assert.Equal(10005u, content.Role(1, 1)!.default_weapon);
        Assert.True(content.Weapons.ContainsKey(10005000));
        // a key the content set lacks comes from the built-in rows, and the log says so
        Assert.Equal(1u, content.Goods[10013].type);
        Assert.Contains(log, line => line.Contains("SysGoodsData") && line.Contains("built-in rows fill"));
        Assert.Equal([21u, 22u, 23u, 24u, 25u], content.OpenSectorIds());
    }

    [Fact]
    public void AMissingOrDamagedTableFallsBackToTheBuiltInRows()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-content-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Config", "Data"));
        File.WriteAllBytes(Path.Combine(folder, "Config", "Data", "SysSectorData.bytes"), [1, 2, 3]);
        var log = new List<string>();
        try
        {
            var content = ServerContent.Load(folder, log.Add);
            Assert.Equal(5, content.Sectors.Count);
            Assert.Contains(log, line => line.Contains("SysSectorData.bytes could not be read"));
            Assert.NotEmpty(content.Roles);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
