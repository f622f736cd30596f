/*
 * Checks how the table decoders and their type binder treat streams that name foreign classes,
 * hold wrong or missing members, are cut short or have altered bytes. Most tests build a tree of
 * class nodes or read JSON, shape it with StoredForm, serialise it with NrbfWriter and pass the
 * bytes to TableDecoder. The decoders must answer bad input with a DataFormatException that says
 * where it arose. Tripwire is the witness: its constructor sets a static flag, which the tests
 * with foreign classes or damaged bytes expect to find still false at the end.
 */
using Sortie.ContentTool.Nrbf;
using Sortie.ContentTool.Tables;
using Sortie.Data.Records;

namespace Sortie.Data.Tests;

/// <summary>Set by the constructor of a class that a hostile stream names; it must never run.</summary>
public sealed class Tripwire
{
    /// <summary>
    /// Nothing sets this back to false, so once the constructor has run, later assertions on it in
    /// the same process fail as well, whichever test caused it.
    /// </summary>
    public static bool Built;

    public Tripwire() => Built = true;
}

public class StreamSafetyTests
{
    /// <summary>
    /// Written as the library of the known classes as well as of Tripwire, so the class name has to
    /// decide what is accepted, not the assembly.
    /// </summary>
    private const string TestLibrary = "Sortie.Data.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Gives the bytes of a well-formed tips table: the JSON rows are read against the catalog's
    /// schema, put in stored form and serialised.
    /// </summary>
    private static byte[] Tips(string json)
    {
        var schema = RecordCatalog.Find("SysTipsData")!;
        return NrbfWriter.Write(StoredForm.Table(schema, TableSource.Read("tips.json", schema, json)));
    }

    /// <summary>
    /// Pairs a stored type name with whether it may be bound. The refused rows include near misses:
    /// a known name with one more character, an accepted container around a foreign argument, an
    /// array of a foreign class and a two-dimensional array.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "com.game.data.SysGoodsData", true },
        { "com.game.data.SysUpgradeData", true },
        { "Assets.Scripts.com.game.core.vo.CurvesData", true },
        { "System.Collections.Generic.Dictionary`2[[System.UInt32, mscorlib],[System.Object, mscorlib]]", true },
        { "System.Collections.Generic.List`1[[System.Collections.Generic.List`1[[System.Single, mscorlib]], mscorlib]]", true },
        { "System.UInt32[]", true },
        { "com.game.data.SysNoSuchData", false },
        { "com.game.data.SysGoodsData2", false },
        { "Sortie.Data.Tests.Tripwire", false },
        { "System.Diagnostics.Process", false },
        { "System.Windows.Data.ObjectDataProvider", false },
        { "System.Collections.Generic.List`1[[System.Diagnostics.Process, System]]", false },
        { "System.Collections.Generic.SortedSet`1[[System.Int32, mscorlib]]", false },
        { "System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[Sortie.Data.Tests.Tripwire, Sortie.Data.Tests]]", false },
        { "Sortie.Data.Tests.Tripwire[]", false },
        { "System.Int32[,]", false },
        { "not a [type name", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_binder_accepts_only_the_client_types(string typeName, bool allowed)
    {
        // A refusal has to come back as null. An exception, even for the name that cannot be
        // parsed, would fail the test.
        var type = UBinder.BindToType("any assembly, Version=9.9.9.9", typeName);
        Assert.Equal(allowed, type is not null);
    }

    [Fact]
    public void The_binder_maps_stored_names_to_the_client_classes_ignoring_the_assembly()
    {
        Assert.Equal(typeof(SysGoodsData), UBinder.BindToType("Assembly-Of-Someone-Else", "com.game.data.SysGoodsData"));
        Assert.Equal(typeof(Dictionary<uint, object>),
            UBinder.BindToType("", "System.Collections.Generic.Dictionary`2[[System.UInt32, mscorlib],[System.Object, mscorlib]]"));
    }

    [Fact]
    public void A_table_naming_a_hostile_class_builds_nothing_and_says_which_class()
    {
        var hostile = new NrbfClassType("Sortie.Data.Tests.Tripwire", TestLibrary, false);
        // A valid row under key 1 comes before the foreign one, so the table starts well and must
        // still be refused as a whole.
        var good = new NrbfClassNode(new NrbfClassType("com.game.data.SysTipsData", TestLibrary, false))
            .Add("unikey", NrbfType.UInt32, 1u).Add("id", NrbfType.UInt32, 1u).Add("desc", NrbfType.String, "Tips.1");
        // The values are declared as Object, which lets rows of two different classes stand in one
        // dictionary.
        var root = StoredForm.Dictionary(NrbfType.UInt32, NrbfType.Object,
            [(1u, good), (2u, new NrbfClassNode(hostile).Add("id", NrbfType.UInt32, 2u))]);

        // Assert.Throws wants exactly this exception type; a derived or different one fails the
        // test.
        var e = Assert.Throws<DataFormatException>(() => TableDecoder.DecodeTable<SysTipsData>("Config/Data/SysTipsData", NrbfWriter.Write(root)));

        Assert.Contains("Config/Data/SysTipsData", e.Message);
        Assert.Contains("Sortie.Data.Tests.Tripwire", e.Message);
        Assert.False(Tripwire.Built);
    }

    [Fact]
    public void A_hostile_class_hidden_in_a_list_or_a_generic_argument_is_refused_too()
    {
        var hostile = new NrbfClassType("Sortie.Data.Tests.Tripwire", TestLibrary, false);
        // The desc member, a string in a normal row, is declared as Object here so that it can
        // carry a list whose element type and only element are the foreign class.
        var record = new NrbfClassNode(new NrbfClassType("com.game.data.SysTipsData", TestLibrary, false))
            .Add("unikey", NrbfType.UInt32, 1u).Add("id", NrbfType.UInt32, 1u)
            .Add("desc", NrbfType.Object, StoredForm.List(hostile, [new NrbfClassNode(hostile)]));
        var inList = StoredForm.Dictionary(NrbfType.UInt32, NrbfType.Object, [(1u, record)]);
        // Here the class is the dictionary's value argument as well as the value under "k", and
        // the string keys suit DecodeWords.
        var inKey = StoredForm.Dictionary(NrbfType.String, hostile, [("k", new NrbfClassNode(hostile))]);

        Assert.Throws<DataFormatException>(() => TableDecoder.DecodeTable<SysTipsData>("t", NrbfWriter.Write(inList)));
        Assert.Throws<DataFormatException>(() => TableDecoder.DecodeWords("w", NrbfWriter.Write(inKey)));
        Assert.False(Tripwire.Built);
    }

    [Fact]
    public void A_member_of_the_wrong_type_or_missing_is_an_error_naming_key_class_and_member()
    {
        var type = new NrbfClassType("com.game.data.SysTipsData", TestLibrary, false);
        // The value 4 would fit a uint, but it is stored as Int32: the decoder must compare the
        // stored type and not convert.
        var wrong = new NrbfClassNode(type).Add("unikey", NrbfType.UInt32, 4u).Add("id", NrbfType.Int32, 4).Add("desc", NrbfType.String, "x");
        var missing = new NrbfClassNode(type).Add("unikey", NrbfType.UInt32, 5u).Add("desc", NrbfType.String, "x");

        var e = Assert.Throws<DataFormatException>(() => TableDecoder.DecodeTable<SysTipsData>("Config/Data/SysTipsData",
            NrbfWriter.Write(StoredForm.Dictionary(NrbfType.UInt32, NrbfType.Object, [(4u, wrong)]))));
        // The whole text is compared, so a change to the decoder's wording has to be made here
        // too.
        Assert.Equal("Config/Data/SysTipsData: key 4, SysTipsData.id: expected uint, found Int32", e.Message);

        e = Assert.Throws<DataFormatException>(() => TableDecoder.DecodeTable<SysTipsData>("Config/Data/SysTipsData",
            NrbfWriter.Write(StoredForm.Dictionary(NrbfType.UInt32, NrbfType.Object, [(5u, missing)]))));
        Assert.Equal("Config/Data/SysTipsData: key 5, SysTipsData.id: member is missing", e.Message);
    }

    [Fact]
    public void Truncated_tables_give_a_clear_error_at_every_length()
    {
        var bytes = Tips("""[{ "unikey": 1, "id": 1, "desc": "Tips.1" }, { "unikey": 2, "id": 2, "desc": "Tips.2" }]""");
        // Runs from no bytes up to one short of the full table; the full length is left out
        // because it decodes.
        for (int length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<DataFormatException>(() => TableDecoder.DecodeTable<SysTipsData>("Config/Data/SysTipsData", bytes[..length]));
            Assert.StartsWith("Config/Data/SysTipsData: ", e.Message);
        }
    }

    /// <summary>
    /// Each name picks a case in both switches of the test below. "barrages" is handled by their
    /// default arms, so a new name without its own cases would run as barrages.
    /// </summary>
    public static TheoryData<string> DamageTargets => new() { "table", "curves", "barrages" };

    [Theory]
    [MemberData(nameof(DamageTargets))]
    public void A_damaged_byte_anywhere_gives_a_result_or_a_clear_error_never_another_exception(string kind)
    {
        byte[] bytes = kind switch
        {
            "table" => Tips("""[{ "unikey": 1, "id": 1, "desc": "Tips.1" }, { "unikey": 2, "id": 2, "desc": "Tips.2" }]"""),
            "curves" => NrbfWriter.Write(StoredForm.Curves(CurveSource.ReadCurves("c.json",
                """[{ "id": 1, "desc": "d", "Keyframes": [{ "time": 0, "value": 1 }, { "time": 1, "value": 2 }] }]"""))),
            _ => NrbfWriter.Write(StoredForm.Barrages(CurveSource.ReadBarrages("b.json",
                """[{ "id": 1, "items": [{ "id": 1, "index": 0, "pos": [1, 2, 3] }, { "id": 1, "index": 1 }] }]"""))),
        };
        // XOR with 0xFF flips all eight bits, 0x01 the lowest and 0x80 the highest: a byte 0x05
        // becomes 0xFA, 0x04 or 0x85.
        foreach (byte mask in new byte[] { 0xFF, 0x01, 0x80 })
            for (int i = 0; i < bytes.Length; i++)
            {
                // A fresh copy each time keeps the damage to a single byte.
                var damaged = (byte[])bytes.Clone();
                damaged[i] ^= mask;
                // A normal return passes without a look at the result, since some changes still
                // leave a readable stream. Only DataFormatException is caught, so any other
                // exception fails the test.
                try
                {
                    switch (kind)
                    {
                        case "table":
                            TableDecoder.DecodeTable<SysTipsData>("Config/Data/SysTipsData", damaged);
                            // The same bytes also go to the words decoder, but only when the table
                            // decoder above has returned without throwing.
                            TableDecoder.DecodeWords("Config/Lan/EN", damaged);
                            break;
                        case "curves":
                            TableDecoder.DecodeCurves("Config/CurveData", damaged);
                            break;
                        default:
                            TableDecoder.DecodeBarrages("Config/BarrageData", damaged);
                            break;
                    }
                }
                catch (DataFormatException e)
                {
                    Assert.Contains("Config/", e.Message);
                }
            }
        Assert.False(Tripwire.Built);
    }
}
