/*
 * Turns a command line into a process exit code. Main attaches the console, parses the arguments
 * and passes usable options to Run, which does one job: writing icon files, a headless run or
 * DesktopHost. Run's handlers turn exceptions from those jobs into exit codes; parsing happens
 * before its try block, so they do not cover it.
 */
using OrbitArena.Data;
using OrbitArena.Desktop.CommandLine;
using OrbitArena.Desktop.Hosting;

namespace OrbitArena.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Platform.WindowsConsole.AttachToParent();
        // The console is set up only when something is printed: a plain run prints nothing.
        var parsed = OptionsParser.Parse(args, new DeferredConsoleWriter(error: false), new DeferredConsoleWriter(error: true));
        // Null options mean the parser has already settled the outcome, so its exit code ends the
        // process and no job starts.
        if (parsed.Options is null)
        {
            return parsed.ExitCode;
        }

        return Run(parsed.Options);
    }

    /// <summary>
    /// Handles only I/O and access failures, where the message can name the folder; other
    /// exceptions pass to the handlers in Run, which calls this inside its try block.
    /// </summary>
    private static int WriteIcons(string folder)
    {
        try
        {
            foreach (var path in Rendering.IconFiles.Write(folder))
            {
                Console.Out.WriteLine(path);
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"orbit-arena: cannot write the icons to '{folder}': {Hosting.WriteFailure.Reason(ex)}");
            return OptionsParser.UsageExitCode;
        }
    }

    /// <summary>Runs the game as asked; every failure ends as one line on the error stream and an exit code.</summary>
    internal static int Run(DesktopOptions options)
    {
        try
        {
            // Tested first, so a request for icons wins over Headless. Only null means no request:
            // an empty string still goes to WriteIcons.
            if (options.WriteIcons is not null)
            {
                return WriteIcons(options.WriteIcons);
            }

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
        catch (RunFaultException ex)
        {
            Console.Error.WriteLine($"orbit-arena: {ex.Message}");
            if (options.Verbose)
            {
                // The wrapped exception carries the cause; the line above prints only the outer
                // message.
                Console.Error.WriteLine(ex.InnerException);
            }

            return 1;
        }
        catch (Exception ex)
        {
            // Must stay the last handler, since it matches every exception type the ones above
            // name.
            Console.Error.WriteLine($"orbit-arena: stopped by an internal error: {ex.Message}");
            if (options.Verbose)
            {
                Console.Error.WriteLine(ex);
            }

            return 1;
        }
    }
}
