namespace OrbitArena.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Orbit Arena");
        return args.Length >= 0 ? 0 : 1;
    }
}
