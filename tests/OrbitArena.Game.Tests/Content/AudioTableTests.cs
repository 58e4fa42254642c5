/*
 * Checks that the shipped audio table loads and that broken tables are refused with a message that
 * leads to the fault. The failing cases start from the shipped text, change one thing in the
 * parsed JSON and pass it back to AudioTable.Parse.
 */
using System.Text.Json.Nodes;
using OrbitArena.Data;

namespace OrbitArena.Game.Tests.Content;

public sealed class AudioTableTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(DesignerData.DefaultDirectory, AudioTable.FileName));

    [Fact]
    public void The_shipped_table_loads()
    {
        var table = AudioTable.Load(DesignerData.DefaultDirectory);

        // Compares the order as well: the effects must match the required names one for one, with
        // no extras.
        Assert.Equal(AudioTable.RequiredEffects, table.Effects.Select(e => e.Name));
        Assert.All(table.Effects.Concat(table.Music), e => Assert.InRange(e.Volume, 0.05f, 1f));
    }

    /// <summary>
    /// The edits go by position, so they depend on the order of the shipped entries. Messages about
    /// a named item count from one, while paths such as fxSounds[0] count from zero. The background
    /// tracks are removed from the back, as removing index 2 first would shift the other.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Breaks => new()
    {
        { "unknown recipe", j => j["fxSounds"]![0]!["recipe"] = "kazoo", "audio.json: effect 1 \"Tap\": recipe \"kazoo\" is not a known recipe (known: " },
        { "volume above 1", j => j["musics"]![0]!["volume"] = 1.5, "audio.json: track 1 \"Win\": volume" },
        { "name twice", j => j["fxSounds"]![1]!["name"] = "Tap", "audio.json: effect 2 \"Tap\": name \"Tap\" is used by another effect already" },
        { "missing effect", j => j["fxSounds"]!.AsArray().RemoveAt(5), "audio.json: fxSounds has no effect named \"WeaponSpin\", which the game plays" },
        { "missing track", j => j["musics"]!.AsArray().RemoveAt(1), "audio.json: musics has no track named \"Lose\", which the game plays" },
        { "no background", j => { j["musics"]!.AsArray().RemoveAt(3); j["musics"]!.AsArray().RemoveAt(2); }, "audio.json: musics has no background track" },
        { "unknown field", j => j["fxSounds"]![0]!["pitch"] = 2, "audio.json: fxSounds[0].pitch is not a known field" },
        { "loop not a flag", j => j["musics"]![2]!["loop"] = "yes", "audio.json: track 3 \"BgMeadow\": loop" },
        { "empty name", j => j["fxSounds"]![0]!["name"] = " ", "audio.json: fxSounds[0].name must not be empty" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Bad_data_names_the_file_the_item_and_the_field(string what, Action<JsonNode> breakIt, string message)
    {
        // Parsed anew for each case, so one edit cannot leak into the next.
        var json = JsonNode.Parse(Shipped)!;
        breakIt(json);

        var ex = Assert.Throws<DesignerDataException>(() => AudioTable.Parse(json.ToJsonString()));

        // Only the start of the message is fixed; what follows may vary.
        Assert.True(ex.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_reported_by_name()
    {
        var ex = Assert.Throws<DesignerDataException>(() => AudioTable.Parse("{ \"fxSounds\": [ "));
        Assert.StartsWith("audio.json: not valid JSON at line 1", ex.Message, StringComparison.Ordinal);

        // A new GUID names a folder that does not exist.
        var missing = Assert.Throws<DesignerDataException>(() => AudioTable.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
        Assert.StartsWith("audio.json: not found in ", missing.Message, StringComparison.Ordinal);
    }
}
