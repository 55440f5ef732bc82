using Rivulet.Game;

namespace Rivulet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine($"{GameInfo.Title} {GameInfo.App.Version}");
        return 0;
    }
}
