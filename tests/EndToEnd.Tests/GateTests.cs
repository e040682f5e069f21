/*
 * Runs the game headless on script files written to a temporary folder, then judges it by exit
 * code, trace events and log lines. One test expects a fixed exchange of wrong and right answers
 * across three links; the other expects the run to fail when a script answers a gate that is not
 * open.
 */
namespace CuddleClinic.EndToEnd.Tests;

/// <summary>The grown-up's gate through the command line's script steps, as a test meets it.</summary>
public class GateTests
{
    [Fact]
    public void A_script_answers_the_gate_wrongly_then_rightly_and_only_the_right_answer_opens_the_link()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "gate.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 1",
            "click rateBtn",
            "gate fail",
            "wait 2.5",
            "click rateBtn",
            "gate pass",
            "wait 0.5",
            "click cornerBtn",
            "gate pass",
            "wait 1",
            "click consentBtn",
            "wait 1",
            "click Agree",
            "gate pass",
            "wait 1",
        });
        var run = GameProcess.Run(dir.Path, "--headless", "--script", script, "--seconds", "12", "--seed", "5");

        Assert.True(run.ExitCode == 0, run.Output);
        // Name and value are paired in trace order, so the comparison fixes order and number: a
        // refusal must be followed by a second "opened" before "passed" can come.
        var gate = run.Events("gate").Select(e => (e.GetProperty("name").GetString(), e.GetProperty("value").GetString())).ToList();
        Assert.Equal(new (string?, string?)[]
        {
            ("opened", "rate-us"), ("refused", "rate-us"), ("opened", "rate-us"), ("passed", "rate-us"),
            ("opened", "corner"), ("passed", "corner"), ("opened", "consent-agree"), ("passed", "consent-agree"),
        }, gate);
        // The refused and passed rate-us gates add no scene, and GrownUpsCorner comes twice
        // because agreeing on the form leads back to it.
        Assert.Equal(new[] { "MainScene", "GrownUpsCorner", "ConsentForm", "GrownUpsCorner" }, run.Names("scene"));
    }

    [Fact]
    public void A_gate_step_with_no_gate_open_fails_the_run_with_its_line_number()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "nogate.txt");
        File.WriteAllLines(script, new[] { "wait 0.5", "gate pass" });
        var run = GameProcess.Run(dir.Path, "--headless", "--script", script, "--seconds", "3");
        // The gate step is the script's second line, which is why the log must say nogate.txt:2.
        Assert.Equal(3, run.ExitCode);
        Assert.Contains(run.LogLines, l => l.Contains("nogate.txt:2") && l.Contains("no open gate"));
    }
}
