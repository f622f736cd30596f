/*
 * Exercises the lookup of configuration rows through DataCenter: loading on first use, caching by
 * record type, two-part keys, log lines for absent rows, and tables that are missing or damaged.
 * xUnit creates a new instance of the class for each test, so each gets its own HeadlessHost,
 * which Dispose ends. A test that supplies its own resources adds them before the first lookup,
 * because a loaded table is not read again. Curves and barrages differ from the other tables in
 * that they stay absent until InitCurveData is called.
 */
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public sealed class DataCenterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Counts how often the resources ask for one path, and can hide it.</summary>
    private sealed class CountingSource(string path, byte[]? bytes) : IResourceSource
    {
        /// <summary>
        /// Goes up for the exact path even when the bytes are null, so a search that finds nothing
        /// is counted too.
        /// </summary>
        public int Finds;

        public void FindFiles(string resourcePath, List<ResourceFile> results)
        {
            if (resourcePath != path) return;
            Finds++;
            if (bytes is not null) results.Add(new ResourceFile(path, ".bytes", "counted:" + path, () => bytes));
        }

        public IEnumerable<ResourceFile> ListFolder(string folder) => [];
    }

    /// <summary>
    /// Reads a real table from the Resources folder beside the test binaries, so that a test can
    /// serve it, whole or cut, through its own source.
    /// </summary>
    private static byte[] Built(string relative) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", relative));

    [Fact]
    public void The_first_lookup_loads_the_table_and_later_lookups_do_not_touch_the_resource()
    {
        var source = new CountingSource("Config/Data/SysGoodsData", Built("Config/Data/SysGoodsData.bytes"));
        _host.run.resources.AddSource(source);
        var data = DataCenter.Instance;

        var gold = data.getSysVoByID<SysGoodsData>(10000);
        Assert.Equal("icon_gold", gold!.resourceID);
        // Taken after the first load, which may ask for the path more than once, hence the loose
        // check for more than zero. The hits, the silent miss on key 4 and the two dictionary
        // fetches that follow must leave the count unchanged.
        int finds = source.Finds;
        Assert.True(finds > 0);
        for (int i = 0; i < 3; i++) Assert.NotNull(data.getSysVoByID<SysGoodsData>(10001));
        Assert.Null(data.getSysVoByID<SysGoodsData>(4, printError: false));
        Assert.Same(data.getDicByType<SysGoodsData>(), data.getDicByType<SysGoodsData>());
        Assert.Equal(finds, source.Finds);
    }

    [Fact]
    public void A_missing_key_gives_none_with_the_exact_log_line_unless_told_not_to()
    {
        var data = DataCenter.Instance;
        Assert.Null(data.getSysVoByID<SysGoodsData>(30191));
        Assert.Contains(_host.log.Entries, e => e.Message == "  _id = 30191 SysGoodsData 找不到数据");

        // Removes the line written by the first lookup, so that an empty log shows the second one
        // wrote nothing.
        _host.log.Clear();
        Assert.Null(data.getSysVoByID<SysGoodsData>(30191, printError: false));
        Assert.Empty(_host.log.Entries);
    }

    [Fact]
    public void Two_part_keys_and_weapons()
    {
        // The key is the first part times 1000 plus the second: 203 * 1000 + 2 = 203002. In the
        // next case the sum 4294967999 passes the 32-bit range and wraps to 703.
        Assert.Equal(203002u, DataCenter.GetDoubleKey(203, 2));
        Assert.Equal(unchecked(4294967u * 1000u + 999u), DataCenter.GetDoubleKey(4294967, 999)); // wraps as unsigned 32-bit

        var weapon = DataCenter.Instance.GetWeaponData(10005, 0);
        Assert.Equal((10005000u, 10005u, 0u), (weapon!.unikey, weapon.id, weapon.skin));
        Assert.Null(DataCenter.Instance.GetWeaponData(10005, 7));
        Assert.Contains(_host.log.Entries, e => e.Message == "  _id = 10005007 SysWeaponData 找不到数据");
        // The generic two-part lookup must return the very same row object as GetWeaponData.
        Assert.Same(weapon, DataCenter.Instance.getSysVoByID<SysWeaponData>(10005, 0, true));
    }

    [Fact]
    public void A_missing_table_logs_an_error_caches_nothing_and_is_tried_again()
    {
        var source = new CountingSource("Config/Data/SysHeadData", null);
        _host.run.resources.AddSource(source);
        var data = DataCenter.Instance;

        Assert.Null(data.getSysVoByID<SysHeadData>(30191));
        Assert.Contains(_host.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Config/Data/SysHeadData"));
        // A failed load leaves no entry under the type's name, which is why the next lookup
        // searches again and raises Finds.
        Assert.False(data.classDictionary.ContainsKey("SysHeadData"));
        int finds = source.Finds;
        Assert.Null(data.getSysVoByID<SysHeadData>(30191));
        Assert.True(source.Finds > finds);
    }

    [Fact]
    public void A_damaged_table_logs_an_error_naming_the_resource_and_stays_absent()
    {
        // The first 40 bytes alone make a resource that is found but cannot be read to its end. In
        // contrast to a missing table, it does leave a key in classDictionary, though the lookups
        // still give null.
        var damaged = Built("Config/Data/SysTipsData.bytes")[..40];
        _host.run.resources.AddSource(new MemoryResourceSource().Add("Config/Data/SysTipsData.bytes", damaged));
        var data = DataCenter.Instance;

        Assert.Null(data.getDicByType<SysTipsData>());
        Assert.Null(data.getSysVoByID<SysTipsData>(1));
        Assert.Contains(_host.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Config/Data/SysTipsData: not a readable object stream"));
        Assert.True(data.classDictionary.ContainsKey("SysTipsData"));
    }

    [Fact]
    public void Curves_and_barrages_load_once_and_unknown_ids_give_none()
    {
        var data = DataCenter.Instance;
        // A lookup before InitCurveData answers null and does not load the table by itself.
        Assert.Null(data.GetCurevDataByID(1));
        data.InitCurveData();

        var curve = data.GetCurevDataByID(1)!;
        Assert.Equal(1f, curve.Curve.Evaluate(1f), 4);
        Assert.Equal(5, data.GetBarrageListByID(1)!.Count);
        var curves = data.curveDic;
        data.InitCurveData();
        Assert.Same(curves, data.curveDic);

        // Unknown curve and barrage ids are silent, unlike a miss in getSysVoByID, so the log must
        // still be empty afterwards.
        _host.log.Clear();
        Assert.Null(data.GetCurevDataByID(424242));
        Assert.Null(data.GetBarrageListByID(424242));
        Assert.Empty(_host.log.Entries);
    }

    [Fact]
    public void A_missing_curve_table_fails_with_an_error_and_the_barrages_still_load()
    {
        string empty = Path.Combine(Path.GetTempPath(), "sortie-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        // The host lives inside the try block, so it is disposed before the finally block deletes
        // its resource root.
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions
            {
                ResourceRoot = empty,
                Resources = new MemoryResourceSource().Add("Config/BarrageData.bytes", Built("Config/BarrageData.bytes")),
            });
            var data = DataCenter.Instance;
            data.InitCurveData();
            Assert.Null(data.curveDic);
            Assert.NotNull(data.barrageDic);
            Assert.Contains(host.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Config/CurveData"));
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }
}
