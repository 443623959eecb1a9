/*
 * Finds the concrete IBenchSuite classes of this assembly by reflection, so a new suite needs only
 * a parameterless constructor and a unique name, and runs the one named by the first argument.
 */
using System.Reflection;
using Pivra.Bench;

var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name)
    .ToDictionary(s => s.Name);

if (args.Length == 0 || !suites.ContainsKey(args[0]))
{
    Console.Error.WriteLine($"usage: dotnet run -c Release --project bench -- SUITE   (suites: {string.Join(", ", suites.Keys)})");
    Console.Error.WriteLine("options: frame and bunnymark --screenshots DIR; bunnymark --profile N (ours alone, 20 s); startup --hall-seconds N (the figure is taken at 60)");
    return 2;
}

var suite = suites[args[0]];
// Must come before Run, where suites such as NetSuite read their options.
BenchOptions.Set(args[1..]);
Console.WriteLine($"suite {suite.Name}");
var report = new BenchReport(suite.Name);
suite.Run(report);
report.PrintClosingLines();
return 0;
