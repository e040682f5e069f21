namespace CuddleClinic.Runner.Automation;

/// <summary>One line of an input script.</summary>
public sealed record ScriptStep(int Line, string Verb, string Argument, double Number, double Number2 = 0);
