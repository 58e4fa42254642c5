/*
 * Runs 30 headless frames on a data folder that is missing or holds a damaged save, and checks
 * which files are there afterwards.
 */
using System.Text.Json;

namespace OrbitArena.Desktop.Tests;

[Collection("Host")]
public sealed class FirstStartTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the first test leaves it to the game to create the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A missing folder raises DirectoryNotFoundException, which is an IOException and so
            // is dropped as well.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_first_start_in_an_empty_folder_stores_both_sound_switches_and_no_save_until_the_first_save()
    {
        int exit = Program.Run(HeadlessRunTests.Options("--headless", "--frames", "30", "--data-dir", _folder));

        Assert.Equal(0, exit);
        using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "preferences.json")));
        Assert.Equal(1, preferences.RootElement.GetProperty("GameMusic").GetInt32());
        Assert.Equal(1, preferences.RootElement.GetProperty("GameSound").GetInt32());
        Assert.False(File.Exists(Path.Combine(_folder, "PlayerData.gorwind")));
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_game_starts_anyway()
    {
        Directory.CreateDirectory(_folder);
        // Three bytes are far too short for a save, whose coins alone sit at byte 144.
        File.WriteAllBytes(Path.Combine(_folder, "PlayerData.gorwind"), [0x00, 0x01, 0x02]);

        int exit = Program.Run(HeadlessRunTests.Options("--headless", "--frames", "30", "--data-dir", _folder));

        Assert.Equal(0, exit);
        // The damaged bytes must survive unchanged under the new name, and this short run must not
        // write a new save in their place.
        Assert.Equal([0x00, 0x01, 0x02], File.ReadAllBytes(Path.Combine(_folder, "PlayerData.gorwind.bad")));
        Assert.False(File.Exists(Path.Combine(_folder, "PlayerData.gorwind")));
    }
}
