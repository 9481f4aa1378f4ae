namespace Vornel.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Vornel server: not built yet.");
        return 1;
    }
}
