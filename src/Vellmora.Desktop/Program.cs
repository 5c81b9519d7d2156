namespace Vellmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vellmora");
        return 0;
    }
}
