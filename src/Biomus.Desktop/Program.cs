namespace Biomus.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Biomus.Game.GameInfo.Title);
        return 0;
    }
}
