/*
 * Finds the benchmarks in this assembly by reflection and runs the one named by the first
 * argument.
 */
using System.Reflection;

namespace Korvane.Bench;

/// <summary>One benchmark: prints its figures as "name.key: value" lines, the headline figure last.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args, TextWriter output);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs no registration, only a public parameterless constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "list" or "--list")
        {
            foreach (var b in all) Console.WriteLine(b.Name);
            // No argument prints the same list but returns 2, as a usage error.
            return args.Length == 0 ? 2 : 0;
        }
        var bench = all.FirstOrDefault(b => b.Name == args[0]);
        if (bench == null)
        {
            Console.Error.WriteLine($"korvane-bench: unknown benchmark '{args[0]}' (try: list)");
            return 2;
        }
        // The benchmark sees only the arguments after its name.
        bench.Run(args[1..], Console.Out);
        return 0;
    }
}
