/*
 * Opens the gallery headless for 300 frames, once for each way of asking for it, and reads the
 * report to see that the gallery scene ran and logged no errors.
 */
using System.Text.Json;

namespace OrbitArena.Desktop.Tests;

[Collection("Host")]
public sealed class GalleryRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orbit-arena-tests", Guid.NewGuid().ToString("N"));

    public GalleryRunTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// One row has one argument and the other two; the params array takes both, and they are put in
    /// front of the common arguments.
    /// </summary>
    [Theory]
    [InlineData("--gallery")]
    [InlineData("--scene", "Gallery.Game")]
    public void The_gallery_builds_every_model_and_plays_its_poses_and_throws_without_an_error(params string[] open)
    {
        string report = Path.Combine(_folder, "report.json");
        string[] args = [.. open, "--headless", "--frames", "300", "--report", report, "--data-dir", _folder];

        Assert.Equal(0, Program.Run(HeadlessRunTests.Options(args)));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, json.RootElement.GetProperty("errorsLogged").GetInt32());
        // Without this check a run that opened some other scene without errors would pass too.
        Assert.StartsWith("Gallery", json.RootElement.GetProperty("scene").GetString(), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
