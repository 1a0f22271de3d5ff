using System.Reflection;
using Zindral.Bench;

// Runs the named benchmarks (or all). Each prints its measurements and the ratio to a
// baseline measured in the same run.
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 1 && args[0] == "--list")
{
    foreach (var b in benches) Console.WriteLine(b.Name);
    return 0;
}

var chosen = args.Length == 0 ? benches : benches.Where(b => args.Contains(b.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("no such benchmark; use --list");
    return 2;
}
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}");
    b.Run(Console.Out);
}
return 0;
