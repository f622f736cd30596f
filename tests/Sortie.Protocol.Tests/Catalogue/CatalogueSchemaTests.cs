/*
 * Feeds small broken schemas to CatalogueSchema.Parse and checks that each is refused with a
 * FormatException naming the broken rule: no class name, a wrong suffix, or a class used twice.
 */
namespace Sortie.Protocol.Tests.Catalogue;

public class CatalogueSchemaTests
{
    [Theory]
    [InlineData("c2s 1_1\n  uid string\n", "has no class name")]
    [InlineData("c2s 1_1 LoginLogin_S2C_1_1\n", "must end with _C2S_1_1")]
    [InlineData("c2s 1_2 LoginLogin_C2S_1_1\n", "must end with _C2S_1_2")]
    [InlineData("c2s 1_1 LoginLogin_C2S_1_1\nc2s 1_1 LoginLogin_C2S_1_1\n", "used once")]
    public void Requests_need_a_reader_class_named_for_their_key(string schema, string complaint)
    {
        var error = Assert.Throws<FormatException>(() => CatalogueSchema.Parse(schema));
        Assert.Contains(complaint, error.Message);
    }
}
