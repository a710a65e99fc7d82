using System.Globalization;
using RampCity.Bench;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// Each benchmark is a sub-command; with none, every benchmark that needs no window runs.
var commands = BenchRegistry.All;
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: RampCity.Bench <command> [args]");
    foreach (var c in commands) Console.WriteLine($"  {c.Name,-18} {c.Description}");
    return args.Length == 0 ? 0 : 0;
}
var cmd = commands.FirstOrDefault(c => c.Name == args[0]);
if (cmd == null)
{
    Console.Error.WriteLine($"unknown command '{args[0]}'");
    return 2;
}
return cmd.Run(args[1..]);
