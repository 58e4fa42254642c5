using System.Text;

namespace OrbitArena.Desktop.CommandLine;

/// <summary>
/// The console's output or error stream, set up at the first write. Setting up the console (its streams and
/// encoding) takes milliseconds at every start, and most runs never print anything.
/// </summary>
internal sealed class DeferredConsoleWriter(bool error) : TextWriter
{
    private TextWriter Target => error ? Console.Error : Console.Out;

    public override Encoding Encoding => Target.Encoding;

    public override IFormatProvider FormatProvider => Target.FormatProvider;

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void Flush() => Target.Flush();
}
