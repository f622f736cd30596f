/*
 * Times two costs of the configuration tables and prints them: decoding one table file, then
 * finding records by id. The decode half picks the biggest .bytes file, matches its name to a
 * record class and runs the decoder on bytes already in memory, so disk reading stays out of the
 * figure. The lookup half needs a live HeadlessHost and a loaded table before its clock starts,
 * and ends with the same loop on the plain dictionary as a yardstick.
 */
using System.Diagnostics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Bench.Content;

/// <summary>
/// Configuration tables: the cost of decoding the largest sample table (once per run in the
/// client) and of a million record lookups by id through <see cref="DataCenter"/> (the hot path).
/// </summary>
public static class TableBench
{
    public static void Run(TextWriter output)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "Data");
        var largest = new DirectoryInfo(folder).GetFiles("*.bytes").OrderByDescending(f => f.Length).First();
        string name = Path.GetFileNameWithoutExtension(largest.Name);
        // The file name without its extension is the catalogue key, so a table file with no
        // matching record class stops the bench here.
        var schema = RecordCatalog.Find(name) ?? throw new InvalidOperationException($"{name} is not a record class");
        byte[] bytes = File.ReadAllBytes(largest.FullName);
        // The record type is known only at run time, so the generic method is closed over it by
        // reflection. The reflective call and its argument array, made anew on each call, count
        // towards the measured time and bytes.
        var decode = typeof(TableDecoder).GetMethod(nameof(TableDecoder.DecodeTable))!.MakeGenericMethod(schema.ClrType);
        Func<object?> once = () => decode.Invoke(null, ["Config/Data/" + name, bytes]);

        for (int i = 0; i < 50; i++) once(); // warm up
        const int decodes = 2000;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        int rows = 0;
        for (int i = 0; i < decodes; i++) rows = ((System.Collections.ICollection)once()!).Count;
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        output.WriteLine($"decode {name} ({bytes.Length} bytes, {rows} rows): {watch.Elapsed.TotalMicroseconds / decodes:F1} µs, {allocated / decodes} bytes allocated per decode");

        using var host = new HeadlessHost();
        var data = DataCenter.Instance;
        var ids = new uint[] { 10000, 10001, 10008 };
        data.getSysVoByID<SysGoodsData>(ids[0]); // loads the table
        const int lookups = 1_000_000;
        for (int i = 0; i < 10_000; i++) data.getSysVoByID<SysGoodsData>(ids[i % 3]);
        allocated = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        uint sum = 0;
        // Summing a field uses every result, and the printed checksum keeps the loop's work
        // observable. The index cycles 0, 1, 2, so the three ids take turns; an id missing from
        // the table would throw here.
        for (int i = 0; i < lookups; i++) sum += data.getSysVoByID<SysGoodsData>(ids[i % 3])!.type;
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        output.WriteLine($"{lookups:N0} lookups by id: {watch.Elapsed.TotalMilliseconds:F1} ms ({watch.Elapsed.TotalNanoseconds / lookups:F1} ns each), {allocated} bytes allocated (checksum {sum})");

        // Baseline: the same lookups straight on the table's dictionary.
        var table = data.getDicByType<SysGoodsData>()!;
        watch.Restart();
        sum = 0;
        for (int i = 0; i < lookups; i++) sum += table[ids[i % 3]].type;
        watch.Stop();
        output.WriteLine($"  the same on the bare dictionary: {watch.Elapsed.TotalMilliseconds:F1} ms ({watch.Elapsed.TotalNanoseconds / lookups:F1} ns each)");
    }
}
