namespace Castrovar.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Castrovar");
        return 0;
    }
}
