using OrbitArena.Engine.Storage;

namespace OrbitArena.Desktop.Hosting;

/// <summary>Hands the <c>--data-dir</c> folder to the engine and makes sure the data folder can be used.</summary>
internal static class DataFolder
{
    public static string Configure(string? requested)
    {
        AppPaths.DataDirOption = requested;
        try
        {
            return AppPaths.PersistentDataPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            string shown = requested is null ? "the data folder" : $"the data folder '{requested}'";
            throw new HostStartException($"cannot use {shown}: {ex.Message}", ex);
        }
    }
}
