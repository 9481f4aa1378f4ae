namespace Vornel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Vornel desktop: not built yet.");
        return 1;
    }
}
