using Marrowdice.Bench;

// Every benchmark; a new one is a class of its own and one line here.
IBenchmark[] benchmarks = [new FramesBenchmark(), new MatchFramesBenchmark(), new SimulateBenchmark(), new IdleBenchmark(), new StartBenchmark(), new TextLayoutBenchmark(), new HardChoiceBenchmark()];

var chosen = args.Length > 0 ? benchmarks.FirstOrDefault(b => b.Name == args[0]) : null;
if (chosen is not null) return chosen.Run(args.Skip(1).ToArray());
Console.Error.WriteLine(args.Length > 0 ? $"No benchmark '{args[0]}'." : "Which benchmark?");
foreach (var benchmark in benchmarks) Console.Error.WriteLine($"  {benchmark.Name,-12} {benchmark.Summary}");
return 2;
