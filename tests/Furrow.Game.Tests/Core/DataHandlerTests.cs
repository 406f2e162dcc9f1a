/*
 * Pins down the text DataHandler writes to Prefs and how it reads that text back. The static
 * DataHandler.dataName picks the key, so it must be set before a Save or Get and stays in force
 * until it is changed. Single records are stored as plain JSON objects, lists and arrays inside a
 * "_list" wrapper. Missing data gives null quietly, while unreadable data gives null or the
 * caller's default together with a warning.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Tests.Core;

[Collection("Engine")]
public class DataHandlerTests : EngineTest
{
    /// <summary>
    /// A sample record with a number, a text and an array in public fields. SavedPoseTests stores
    /// it too, so a change here affects both classes.
    /// </summary>
    public sealed class Progress
    {
        public int Stage;
        public string Name = "";
        public bool[] Done = Array.Empty<bool>();
    }

    [Fact]
    public void A_pose_is_stored_with_the_member_names_saved_games_use()
    {
        DataHandler.dataName = "Barn";
        DataHandler.Save(new WorldPose(new Vector3(1.5f, 2, -3), new Vector3(0, 30, 0)));
        // Compared as literal text, because renaming or recasing a member would leave existing
        // saves unreadable even if a round trip still worked.
        Assert.Equal("""{"position":{"x":1.5,"y":2,"z":-3},"rotation":{"x":0,"y":30,"z":0}}""", Prefs.GetString("Barn"));
        var back = DataHandler.Get<WorldPose>()!;
        Assert.Equal(new Vector3(1.5f, 2, -3), back.position);
        Assert.Equal(new Vector3(0, 30, 0), back.rotation);
    }

    [Fact]
    public void Lists_and_arrays_are_stored_inside_their_wrapper()
    {
        DataHandler.dataName = "mystorage";
        DataHandler.Save(new[] { 1.5f, 2f });
        Assert.Equal("""{"_list":[1.5,2]}""", Prefs.GetString("mystorage"));
        Assert.Equal(new[] { 1.5f, 2f }, DataHandler.GetArray<float>());

        DataHandler.dataName = "names";
        DataHandler.Save(new List<string> { "a", "b" });
        Assert.Equal("""{"_list":["a","b"]}""", Prefs.GetString("names"));
        Assert.Equal(new List<string> { "a", "b" }, DataHandler.GetList<string>());

        DataHandler.dataName = "text";
        // Covers both ends of the byte range. Only the round trip is checked, not how the bytes
        // look in the store.
        DataHandler.Save(new byte[] { 0, 137, 255 });
        Assert.Equal(new byte[] { 0, 137, 255 }, DataHandler.GetArray<byte>());
    }

    [Fact]
    public void A_record_survives_a_restart()
    {
        var store = new MemoryPrefsStore();
        // The base class's host has to go before another is created. The store object is what both
        // later hosts share, so it plays the part of the disk.
        Host.Dispose();
        using (var first = new EngineHost(store))
        {
            DataHandler.dataName = "progress";
            DataHandler.Save(new Progress { Stage = 3, Name = "Mia", Done = new[] { true, false } });
            first.RunFrames(1);
        }
        using var second = new EngineHost(store);
        DataHandler.dataName = "progress";
        var p = DataHandler.Get<Progress>()!;
        Assert.Equal(3, p.Stage);
        Assert.Equal("Mia", p.Name);
        Assert.Equal(new[] { true, false }, p.Done);
    }

    [Fact]
    public void Nothing_stored_yields_no_record_and_no_warning()
    {
        DataHandler.dataName = "never";
        Assert.Null(DataHandler.Get<WorldPose>());
        Assert.Null(DataHandler.GetList<float>());
        Assert.Null(DataHandler.GetArray<float>());
        Assert.False(DataHandler.TryGet<WorldPose>(out _));
        // A missing record is the normal case on a first start, so it must not be logged like a
        // corrupt one.
        Assert.Empty(LogLines(LogLevel.Warning));
    }

    /// <summary>
    /// In order: no JSON, a member of the wrong type, text cut off midway, an array where an object
    /// belongs, and a valid null that holds no record.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"position\": 5}")]
    [InlineData("{\"position\": {\"x\": 1, \"y\": 2")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_record_that_does_not_parse_gives_the_default_and_a_warning_and_loses_nothing_else(string corrupt)
    {
        DataHandler.dataName = "other";
        DataHandler.Save(new Progress { Stage = 2 });
        Prefs.SetString("Barn", corrupt);

        DataHandler.dataName = "Barn";
        var fallback = new WorldPose(new Vector3(4, 0, 4), Vector3.Zero);
        // The very instance passed in comes back, not an equal copy.
        Assert.Same(fallback, DataHandler.GetOrDefault(fallback));
        Assert.Null(DataHandler.Get<WorldPose>());
        var warnings = LogLines(LogLevel.Warning);
        Assert.Contains(warnings, l => l.Contains("'Barn'") && l.Contains(nameof(WorldPose)));

        // the broken text stays for inspection, and the other record is untouched
        Assert.Equal(corrupt, Prefs.GetString("Barn"));
        DataHandler.dataName = "other";
        Assert.Equal(2, DataHandler.Get<Progress>()!.Stage);
    }

    [Fact]
    public void A_list_key_holding_a_bare_array_is_corrupt_not_a_list()
    {
        // This is valid JSON with the right numbers, but without the "_list" wrapper it is treated
        // as unreadable.
        Prefs.SetString("mystorage", "[1.5, 2]");
        DataHandler.dataName = "mystorage";
        Assert.Null(DataHandler.GetArray<float>());
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("'mystorage'"));
    }
}
