using CuddleClinic.Platform.Bench;

// Plain benchmarks of the platform: each prints one line of figures. Run with
//   dotnet run -c Release --project bench/Platform.Bench [name...]
var all = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frames"] = FrameLoopBench.Run,
    ["tweens"] = TweenBench.Run,
    ["triggers"] = TriggerBench.Run,
    ["ads"] = AdHandOverBench.Run,
    ["settings"] = SettingsBench.Run,
};
var chosen = args.Length == 0 ? all.Keys.ToArray() : args;
foreach (var name in chosen)
{
    if (all.TryGetValue(name, out var run)) run();
    else Console.Error.WriteLine($"unknown benchmark \"{name}\"; known: {string.Join(", ", all.Keys)}");
}
