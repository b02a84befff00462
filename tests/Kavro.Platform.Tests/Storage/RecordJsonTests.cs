/*
 * Pins down the JSON text that RecordJson produces and how it reads text back into a record. Outer
 * and Inner mix field kinds and carry non-default initial values, so a test can tell a value that
 * was read from one the constructor left in place.
 */
using System.Text.Json;
using Kavro.Platform.Storage;

namespace Kavro.Platform.Tests.Storage;

public class RecordJsonTests
{
    public class Inner
    {
        public string? label = "preset";
        public bool on = true;
        public int count = 4;
    }

    public class Outer
    {
        public static int Shared = 1;
        public string? title;
        public float ratio = 0.5f;
        public List<Inner>? items = [];
        public Inner? inner = new();
        /// <summary>
        /// Feeds Computed, which would be 18; neither may appear in the JSON, and nor may the
        /// static field.
        /// </summary>
        private int hidden = 9;
        public int Computed => hidden * 2;
        public string tail = "end";
    }

    [Fact]
    public void Write_Record_PublicInstanceFieldsOnlyInDeclarationOrder()
    {
        var json = RecordJson.Write(new Outer { title = "t", items = [new Inner()] });

        Assert.Equal(
            "{\"title\":\"t\",\"ratio\":0.5,\"items\":[{\"label\":\"preset\",\"on\":true,\"count\":4}],"
            + "\"inner\":{\"label\":\"preset\",\"on\":true,\"count\":4},\"tail\":\"end\"}", json);
    }

    /// <summary>
    /// Null has no form of its own in the output. A null nested record is written with zero values
    /// ("", false, 0), not with Inner's initial values of "preset", true and 4.
    /// </summary>
    [Fact]
    public void Write_NullStringListAndNestedRecord_WritesEmptyForms()
    {
        var json = RecordJson.Write(new Outer { title = null, items = null, inner = null });

        Assert.Equal("{\"title\":\"\",\"ratio\":0.5,\"items\":[],\"inner\":{\"label\":\"\",\"on\":false,\"count\":0},\"tail\":\"end\"}", json);
    }

    /// <summary>
    /// A null string becomes "", while a null nested record keeps the one built by the initialiser,
    /// hence "preset". The unknown key is skipped with its nested content, and the absent tail
    /// stays "end".
    /// </summary>
    [Fact]
    public void Read_MissingNullAndUnknownKeys_KeepDefaults()
    {
        var record = RecordJson.Read<Outer>("{\"extra\":{\"deep\":[1,2]},\"title\":null,\"inner\":null,\"items\":null,\"ratio\":2}");

        Assert.Equal("", record.title);
        Assert.Equal(2f, record.ratio);
        Assert.NotNull(record.items);
        Assert.Equal("preset", record.inner!.label);
        Assert.Equal("end", record.tail);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 255f)]
    [InlineData(-123.456f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    public void WriteRead_Float_ReadsBackBitForBit(float value)
    {
        var back = RecordJson.Read<Outer>(RecordJson.Write(new Outer { ratio = value }));

        // Comparing bits is stricter than a tolerance: a single lost digit fails, even for the
        // smallest subnormal, float.Epsilon.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ratio));
    }

    /// <summary>
    /// Nulls turn into empty forms on the first write, so the records may differ while the text
    /// must be stable from then on.
    /// </summary>
    [Fact]
    public void WriteReadWrite_Record_GivesSameText()
    {
        var first = RecordJson.Write(new Outer { title = "\"quoted\" ünï <x>", ratio = 1f / 3f, items = [new Inner { label = null }], inner = null });

        Assert.Equal(first, RecordJson.Write(RecordJson.Read<Outer>(first)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"title\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"ratio\":\"high\"}")]
    public void Read_NotARecord_ThrowsJsonException(string json)
    {
        // Assert.Throws demands this exact type, so an exception derived from JsonException would
        // fail the test.
        Assert.Throws<JsonException>(() => RecordJson.Read<Outer>(json));
    }
}
