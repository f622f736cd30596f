/*
 * Finds benchmark classes in its own assembly by reflection and runs those named on the command
 * line, in argument order. Main resolves every argument before it invokes anything, so one unknown
 * name ends with exit code 1 and no benchmark run. Without arguments it only lists what Find
 * returned.
 */
using System.Reflection;

namespace Sortie.Bench;

/// <summary>
/// Runs benchmarks by name. A benchmark is any public static class in a namespace under Sortie.Bench
/// with <c>public static void Run(TextWriter output)</c>; adding one needs no change here.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = Find();
        if (args.Length == 0)
        {
            Console.WriteLine("usage: Sortie.Bench <name>|all");
            foreach (var (name, _) in benches) Console.WriteLine("  " + name);
            return 0;
        }
        var chosen = new List<(string name, MethodInfo run)>();
        foreach (var arg in args)
        {
            if (arg.Equals("all", StringComparison.OrdinalIgnoreCase))
            {
                // Nothing removes duplicates: "all StoreBench" runs StoreBench twice.
                chosen.AddRange(benches);
                continue;
            }
            var match = benches.FindIndex(b => b.name.Equals(arg, StringComparison.OrdinalIgnoreCase));
            if (match < 0)
            {
                Console.Error.WriteLine($"no benchmark named '{arg}'; known: {string.Join(", ", benches.Select(b => b.name))}");
                return 1;
            }
            chosen.Add(benches[match]);
        }
        foreach (var (name, run) in chosen)
        {
            Console.WriteLine($"== {name}");
            run.Invoke(null, [Console.Out]);
        }
        return 0;
    }

    private static List<(string name, MethodInfo run)> Find()
    {
        var list = new List<(string, MethodInfo)>();
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            // Reflection shows a static class as both abstract and sealed; IsPublic is false for
            // nested types, even public ones.
            if (!type.IsPublic || !type.IsAbstract || !type.IsSealed) continue; // public static classes
            // The trailing dot leaves out types directly in Sortie.Bench, such as Program.
            if (type.Namespace is not { } ns || !ns.StartsWith("Sortie.Bench.", StringComparison.Ordinal)) continue;
            var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(TextWriter)]);
            if (run is null || run.ReturnType != typeof(void)) continue;
            list.Add((type.Name, run));
        }
        // GetTypes promises no useful order, so sorting keeps the listing and "all" stable.
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }
}
