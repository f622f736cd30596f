namespace Sortie.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sortie: the desktop program is not built yet.");
        return 0;
    }
}
