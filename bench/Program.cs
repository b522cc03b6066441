using BenchmarkDotNet.Running;
using Tumblewise.Bench;

// "quick [filter]": one line per figure in well under a minute; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "quick")
    return QuickRunner.Run(Console.Out, args.Length > 1 ? args[1] : null);

BenchmarkSwitcher.FromAssembly(typeof(QuickRunner).Assembly).Run(args);
return 0;
