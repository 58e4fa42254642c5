namespace OrbitArena.Desktop.Hosting;

/// <summary>Where the game keeps its files: the folder given on the command line, else the per-user data folder.</summary>
internal static class DataFolder
{
    public static string Configure(string? requested)
    {
        if (requested is null)
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(root, "OrbitArena");
        }

        try
        {
            Directory.CreateDirectory(requested);
            return requested;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new HostStartException($"cannot use the data folder '{requested}': {ex.Message}", ex);
        }
    }
}
