namespace Kestrix.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("kestrix: the desktop window is not built yet");
        return 1;
    }
}
