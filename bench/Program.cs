namespace Korvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(args.Length == 0 ? "usage: korvane-bench NAME | list" : "no benchmarks yet");
        return 0;
    }
}
