// Benchmarks print one line per figure with its budget; the exit code counts figures over budget.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 6000;
return NightHollow.Bench.WorldsWalkerBench.Run(frames) + NightHollow.Bench.ClassicBench.Run(frames);
