namespace Kestrix.LevelTool;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("levels: no commands yet");
        return 1;
    }
}
