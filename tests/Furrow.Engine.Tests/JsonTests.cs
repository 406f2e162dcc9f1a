/*
 * Pins down the JSON text that Json writes and what it accepts back. The nested classes serve as
 * sample data: a test serializes one, compares the text with a literal, then deserializes it and
 * compares fields, bits or a second serialization. Field names and their order are part of the
 * expected strings, so changing a sample class means changing the literals too. Malformed or
 * mismatched text must surface as JsonFormatException from Deserialize and as false plus an error
 * from TryDeserialize.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

public class JsonTests
{
    /// <summary>
    /// Written as its number, so member order matters: Corn is second and appears as 1.
    /// </summary>
    public enum Crop { Wheat, Corn, Sunflower }

    public sealed class Colour
    {
        public float r, g, b, a;
    }

    public sealed class TileData
    {
        public int PlantIndex;
        public bool isPlough;
        public bool isSeeded;
        public float PlantGrowth;
        public Colour PlantColor = new();
        public Crop ProductNames;
        public string Note = "";
    }

    public sealed class Wrapper<T>
    {
        public List<T> _list = new();
    }

    public sealed class Wrapper2<T>
    {
        public T[] _list = Array.Empty<T>();
    }

    public sealed class Nested
    {
        public string Name = "";
        public List<TileData> Tiles = new();
        public double Exact;
        public long Big;
        public byte[] Bytes = Array.Empty<byte>();
    }

    [Fact]
    public void Records_are_objects_with_fields_in_declaration_order()
    {
        // isSeeded is left unset and must still be written as false. Note mixes a non-ASCII
        // letter, which stays as it is, with quotes, which must be escaped.
        var t = new TileData { PlantIndex = 2, isPlough = true, PlantGrowth = 0.75f, PlantColor = new Colour { r = 1, g = 0.5f, b = 0, a = 1 }, ProductNames = Crop.Corn, Note = "ä \"q\"" };
        string json = Json.Serialize(t);
        Assert.Equal("{\"PlantIndex\":2,\"isPlough\":true,\"isSeeded\":false,\"PlantGrowth\":0.75,\"PlantColor\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"ProductNames\":1,\"Note\":\"ä \\\"q\\\"\"}", json);
        var back = Json.Deserialize<TileData>(json);
        // TileData has no value equality, so the copy is checked by serializing it again.
        Assert.Equal(json, Json.Serialize(back));
    }

    [Fact]
    public void Lists_arrays_and_nesting_round_trip()
    {
        // 0.1 + 0.2 is 0.30000000000000004 as a double, so rounding to fewer digits would show.
        // long.MaxValue exceeds 2^53 and would change if it were read through a double.
        var n = new Nested
        {
            Name = "farm",
            Tiles = { new TileData { PlantIndex = 1 }, new TileData { PlantIndex = 2, isSeeded = true } },
            Exact = 0.1 + 0.2,
            Big = long.MaxValue,
            Bytes = new byte[] { 0, 127, 255 },
        };
        string json = Json.Serialize(n);
        Assert.Contains("\"Bytes\":[0,127,255]", json); // bytes are numbers, not base64
        var back = Json.Deserialize<Nested>(json);
        Assert.Equal("farm", back.Name);
        Assert.Equal(new[] { 1, 2 }, back.Tiles.Select(x => x.PlantIndex));
        Assert.True(back.Tiles[1].isSeeded);
        Assert.Equal(0.1 + 0.2, back.Exact);
        Assert.Equal(long.MaxValue, back.Big);
        Assert.Equal(new byte[] { 0, 127, 255 }, back.Bytes);

        Assert.Equal("{\"_list\":[1.5,2]}", Json.Serialize(new Wrapper2<float> { _list = new[] { 1.5f, 2f } }));
        Assert.Equal(new[] { "a", "b" }, Json.Deserialize<Wrapper<string>>("{\"_list\":[\"a\",\"b\"]}")._list);
    }

    /// <summary>
    /// Covers the edges of float: the smallest subnormal, both extremes, the largest value below 1,
    /// and 16777217, which the literal itself already rounds to 16777216.
    /// </summary>
    public static IEnumerable<object[]> Floats() => new[]
    {
        0.1f, 1f / 3f, -2.5e-8f, float.Epsilon, float.MaxValue, float.MinValue, 123456.79f, 16777217f, 0.99999994f,
    }.Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_exactly(float f)
    {
        var w = new Wrapper2<float> { _list = new[] { f } };
        var back = Json.Deserialize<Wrapper2<float>>(Json.Serialize(w));
        // Comparing bits leaves no room for tolerance.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back._list[0]));
    }

    [Fact]
    public void Vectors_are_x_y_z_objects()
    {
        var json = Json.Serialize(new Wrapper<Vector3> { _list = { new Vector3(1, 2.5f, -3) } });
        Assert.Equal("{\"_list\":[{\"x\":1,\"y\":2.5,\"z\":-3}]}", json);
        var back = Json.Deserialize<Wrapper<Vector3>>(json);
        Assert.Equal(new Vector3(1, 2.5f, -3), back._list[0]);
        Assert.Equal("{\"x\":0.5,\"y\":-1}", Json.Serialize(new Vector2(0.5f, -1)));
        // y comes before x here, so members must be matched by name and not by position.
        Assert.Equal(new Vector2(0.5f, -1), Json.Deserialize<Vector2>("{\"y\":-1,\"x\":0.5}"));
        var q = Mathx.Euler(10, 20, 30);
        Assert.Equal(q, Json.Deserialize<Quaternion>(Json.Serialize(q)));
        Assert.Equal("{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1}", Json.Serialize(new Color(1, 0.5f, 0.25f)));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), Json.Deserialize<Color>(Json.Serialize(new Color(0.1f, 0.2f, 0.3f, 0.4f))));
        Assert.Throws<JsonFormatException>(() => Json.Deserialize<Vector3>("{\"x\":1,\"w\":2}"));
        Assert.Throws<JsonFormatException>(() => Json.Deserialize<Vector3>("[1,2,3]"));
    }

    /// <summary>
    /// Covers empty and blank text, a bare null, a cut-off object, a wrong value type, an array in
    /// place of an object, and trailing text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"PlantIndex\":\"two\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"PlantIndex\":1,}garbage")]
    public void Bad_text_gives_a_json_format_exception(string text)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.Deserialize<TileData>(text));
        // The message must name the target type.
        Assert.Contains(nameof(TileData), e.Message);
        Assert.False(Json.TryDeserialize<TileData>(text, out _, out var error));
        Assert.NotNull(error);
    }
}
