namespace Korvane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("korvane: no display found (DISPLAY is not set); run it on a desktop or under xvfb-run");
            return 2;
        }
        _ = args;
        return 0;
    }
}
