using System.Diagnostics;
using System.Text.Json;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>
/// A small fixed-seed sample of the kill loop (tools/kill_loop.py): the game is killed outright a
/// seeded moment into a run, and the store is readable afterwards with no fewer coins than the trace's
/// last "set" line says were written. What is checked holds at every moment, so where the kill lands
/// only changes which moment is checked.
/// </summary>
public sealed class KillSampleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_killed_at_any_moment_leaves_a_readable_store_holding_every_coin_its_trace_acknowledged(int seed)
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        var rng = new Random(seed);
        for (var trial = 0; trial < 6; trial++)
        {
            var trace = Path.Combine(dir.Path, $"t{trial}.jsonl");
            var killAfterMs = rng.Next(50, 700);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameProcess.GameDllPath, "--headless", "--scene", "level2", "--autoplay", "--seed", trial.ToString(System.Globalization.CultureInfo.InvariantCulture),
                         "--data-dir", data, "--trace", trace })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(killAfterMs)) p.Kill();
            p.WaitForExit();

            var settings = Path.Combine(data, "settings.json");
            var stored = 0;
            if (File.Exists(settings))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
                if (doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty("TotalCoins", out var coins)) stored = coins.GetInt32();
            }
            // A kill that lands before the game made its data folder leaves nothing to check there.
            Assert.Empty(Directory.Exists(data) ? Directory.GetFiles(data, "*.corrupt-*") : []);
            var acknowledged = File.Exists(trace)
                ? File.ReadLines(trace).Select(Parse).Where(e => e is { } x && x.GetProperty("e").GetString() == "set" && x.GetProperty("key").GetString() == "TotalCoins")
                    .Select(e => int.Parse(e!.Value.GetProperty("value").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).LastOrDefault()
                : 0;
            Assert.True(stored >= acknowledged, $"trial {trial}: {stored} coins stored, the trace acknowledged {acknowledged}");
        }
    }

    private static JsonElement? Parse(string line)
    {
        try { return JsonDocument.Parse(line).RootElement.Clone(); }
        catch (JsonException) { return null; } // the kill may cut the last line
    }
}
