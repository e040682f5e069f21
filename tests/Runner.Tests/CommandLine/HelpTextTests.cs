/*
 * Keeps the help text and the parser in step by pulling option names out of the help with a regex
 * and feeding each to OptionParser.
 */
using System.Text.RegularExpressions;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.CommandLine;

public class HelpTextTests
{
    [Fact]
    public void Every_option_the_help_names_is_one_the_parser_takes_and_every_scene_is_listed()
    {
        var help = HelpText.For(["MainScene", "level1"]);

        var described = help[..help.IndexOf("Examples", StringComparison.Ordinal)];
        var options = Regex.Matches(described, @"(?<![\w-])--[a-z][a-z-]+").Select(m => m.Value).Distinct().ToArray();
        Assert.Contains("--replay", options);
        foreach (var option in options)
        {
            // The "1" may be a wrong value or a stray argument for this option, so other errors
            // pass; only the unknown-option message fails.
            OptionParser.Parse([option, "1"], out var error);
            Assert.False(error == $"unknown option \"{option}\"", $"{option}: {error}");
        }
        Assert.Contains("Scenes: MainScene, level1", help);
        foreach (var key in new[] { "TotalCoins", "characterSelected", "levelSelected", "bgsound", "easyTouch" }) Assert.Contains(key, help);
    }
}
