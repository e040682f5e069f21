namespace CuddleClinic.Platform.Ads;

/// <summary>
/// The configuration every later request is made under: the child-directed tag and the devices
/// that are served test ads.
/// </summary>
public sealed record AdTargeting
{
    /// <summary>The identifier the network gives every simulator and headless run.</summary>
    public const string SimulatorDeviceId = "SIMULATOR";

    public ChildDirectedTreatment ChildDirected { get; init; } = ChildDirectedTreatment.Unspecified;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}
