using OrbitArena.Data;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Hosting;

namespace OrbitArena.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = OptionsParser.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is null)
        {
            return parsed.ExitCode;
        }

        return Run(parsed.Options);
    }

    /// <summary>Runs the game as asked; every failure ends as one line on the error stream and an exit code.</summary>
    internal static int Run(DesktopOptions options)
    {
        try
        {
            return options.Headless ? HeadlessRunner.Run(options) : DesktopHost.Run(options);
        }
        catch (DesignerDataException ex)
        {
            Console.Error.WriteLine($"orbit-arena: {ex.Message}");
            return DesignerDataException.ExitCode;
        }
        catch (LaunchOptionException ex)
        {
            Console.Error.WriteLine($"orbit-arena: {ex.Message}");
            return OptionsParser.UsageExitCode;
        }
        catch (HostStartException ex)
        {
            Console.Error.WriteLine($"orbit-arena: {ex.Message}");
            return OptionsParser.UsageExitCode;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"orbit-arena: stopped by an internal error: {ex.Message}");
            if (options.Verbose)
            {
                Console.Error.WriteLine(ex);
            }

            return 1;
        }
    }
}
