using BenchmarkDotNet.Running;
using Orchard.Bench;

// "economy [levels] [seed]" prints the coin balance table; anything else goes to the benchmarks.
if (args.Length > 0 && args[0] == "economy")
{
    return EconomyTable.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
