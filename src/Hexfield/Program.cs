namespace Hexfield;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Hexfield");
        return 0;
    }
}
