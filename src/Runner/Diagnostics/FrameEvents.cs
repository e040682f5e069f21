using System.Diagnostics.Tracing;

namespace CuddleClinic.Runner.Diagnostics;

/// <summary>
/// Marks where each measured frame begins and ends in an event trace ("CuddleClinic-Frames"), so a
/// profile of allocations can be cut into frames: <c>dotnet-trace collect --providers
/// CuddleClinic-Frames,Microsoft-Windows-DotNETRuntime:0x200001:5</c> with CUDDLE_METRICS set.
/// Costs a flag test a frame when nothing listens.
/// </summary>
[EventSource(Name = "CuddleClinic-Frames")]
internal sealed class FrameEvents : EventSource
{
    public static readonly FrameEvents Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameBegin(long frame) => WriteEvent(1, frame);

    /// <param name="steady">1 when the frame counts as steady (not within a few of a scene switch).</param>
    [Event(2, Level = EventLevel.Informational)]
    public void FrameEnd(long frame, long bytes, int steady) => WriteEvent(2, frame, bytes, steady);
}
