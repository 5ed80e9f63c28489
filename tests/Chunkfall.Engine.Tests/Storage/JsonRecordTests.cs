/*
 * Checks JsonRecord, which writes an object's public fields as compact JSON and reads them back
 * strictly. Sample mixes supported field types with members that must be left alone, and the tests
 * compare either the exact text or the values after a round trip. Bad input must end in an
 * exception and must not leave a half-filled object.
 */
using System.Text.Json;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class JsonRecordTests
{
    class Base
    {
        public int id = 7;
    }

    /// <summary>
    /// Besides supported types it has a readonly field, a constant, a property and a private field,
    /// none of which may appear in the output. Its defaults differ from zero in many places, so a
    /// field left untouched by a read can be told from one that was reset.
    /// </summary>
    class Sample : Base
    {
        public string name = "";
        public bool on = false;
        /// <summary>
        /// 2 to the power of 40 is 1099511627776, too large for an int, so handling it as 32 bits
        /// would show.
        /// </summary>
        public long big = 1L << 40;
        public int count = -1;
        public float ratio = 0.7f;
        public double exact = 0.1;
        public string? note;
        public readonly int fixedValue = 3; // not state: never written
        public const int Limit = 9;
        public int Hidden { get; set; } = 5; // properties are not fields
        int secret = 4;
        /// <summary>
        /// Lets a test see that the private field kept its value.
        /// </summary>
        public int Secret() => secret;
    }

    class Unsupported
    {
        public DateTime when = DateTime.MinValue;
    }

    [Fact]
    public void WritesFieldsInDeclarationOrderWithoutWhitespace()
    {
        // The inherited id comes before Sample's own fields, and a null string is written as null
        // and not left out.
        Assert.Equal(
            "{\"id\":7,\"name\":\"\",\"on\":false,\"big\":1099511627776,\"count\":-1,\"ratio\":0.7,\"exact\":0.1,\"note\":null}",
            JsonRecord.Write(new Sample()));
    }

    [Fact]
    public void StringsRoundTripIncludingCharactersThatNeedEscaping()
    {
        var record = new Sample { name = "quote\" back\\ slash/ tab\t nl\n <tag>+&ü😀\u0001", note = "" };
        string json = JsonRecord.Write(record);
        Assert.DoesNotContain("\n", json);
        Assert.Contains("<tag>+&ü", json); // readable, not \u-escaped
        var back = JsonRecord.Read<Sample>(json);
        Assert.Equal(record.name, back.name);
        Assert.Equal("", back.note);
    }

    [Fact]
    public void NumbersRoundTripExactly()
    {
        // Extreme integers, and fractions without an exact decimal form, would expose lost digits
        // or a detour through a narrower type.
        var record = new Sample { id = int.MinValue, big = long.MaxValue, ratio = 1f / 3f, exact = Math.PI, count = int.MaxValue };
        var back = JsonRecord.Read<Sample>(JsonRecord.Write(record));
        Assert.Equal((record.id, record.big, record.ratio, record.exact, record.count), (back.id, back.big, back.ratio, back.exact, back.count));
    }

    [Fact]
    public void ReadTakesAnyOrderKeepsDefaultsForMissingKeysAndIgnoresUnknownKeys()
    {
        // Hidden, secret and fixedValue name real members, yet they are treated like unknown keys,
        // so their values stay 5, 4 and 3.
        var back = JsonRecord.Read<Sample>(
            "{ \"on\" : true, \"extra\":{\"deep\":[1,2,{\"x\":null}]}, \"name\":\"a\", \"id\":1, \"Hidden\":99, \"secret\":1, \"fixedValue\":8 }");
        Assert.True(back.on);
        Assert.Equal("a", back.name);
        Assert.Equal(1, back.id);
        Assert.Equal(-1, back.count);
        Assert.Equal(0.7f, back.ratio);
        Assert.Equal(5, back.Hidden);
        Assert.Equal(4, back.Secret());
        Assert.Equal(3, back.fixedValue);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"id\":1")]                 // cut off mid-write
    [InlineData("{\"id\":1,}")]               // trailing comma
    [InlineData("{\"id\":1} {\"id\":2}")]     // two objects
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{\"id\":\"1\"}")]            // number as text
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":3000000000}")]       // out of int range
    [InlineData("{\"id\":null}")]
    [InlineData("{\"on\":1}")]
    [InlineData("{\"name\":5}")]
    [InlineData("{/*c*/\"id\":1}")]
    public void MalformedTextOrWrongValueKindsThrowJsonException(string json)
    {
        // ThrowsAny also accepts derived types, which is needed because System.Text.Json throws a
        // subclass of JsonException for syntax errors.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.Read<Sample>(json));
    }

    [Fact]
    public void AFailedReadLeavesTheTargetUnchanged()
    {
        var record = new Sample();
        // The valid id comes before the bad count, so a reader that assigned values as it went
        // would have left id at 1.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.ReadInto("{\"id\":1,\"count\":\"x\"}", record));
        Assert.Equal(7, record.id);
    }

    [Fact]
    public void LaterDuplicateKeyWins()
    {
        Assert.Equal(2, JsonRecord.Read<Sample>("{\"id\":1,\"id\":2}").id);
    }

    [Fact]
    public void UnsupportedFieldTypesAndNonFiniteNumbersAreRejectedOnWrite()
    {
        Assert.Throws<NotSupportedException>(() => JsonRecord.Write(new Unsupported()));
        // JSON has no number form for NaN or infinity, so writing them must fail.
        Assert.Throws<ArgumentException>(() => JsonRecord.Write(new Sample { ratio = float.NaN }));
        Assert.Throws<ArgumentException>(() => JsonRecord.Write(new Sample { exact = double.PositiveInfinity }));
    }
}
