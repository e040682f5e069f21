namespace CuddleClinic.Platform.Diagnostics;

/// <summary>
/// One line of the trace. <see cref="Kind"/> is scene, seq, call, set, sound, log, gate or quit; the other
/// fields carry what that kind needs (name; key and value; text; code).
/// </summary>
public readonly record struct TraceEvent(long Frame, double Time, string Kind, string? Name = null,
    string? Key = null, string? Value = null, string? Text = null, int? Code = null);
