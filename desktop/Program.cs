using Engine;

namespace Rampart.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost();
        host.Boot();
        host.Frames(1);
        return 0;
    }
}
