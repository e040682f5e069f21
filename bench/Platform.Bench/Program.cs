using CuddleClinic.Platform.Bench;

// A plain harness: run it in Release (dotnet run -c Release --project bench/Platform.Bench).
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
TweenBench.Run(frames);
