namespace Orvandel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Orvandel.Core.GameInfo.Title);
        return 0;
    }
}
