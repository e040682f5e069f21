namespace CuddleClinic.Platform.Ads;

/// <summary>Whether requests are tagged as directed at children, as not, or left open.</summary>
public enum ChildDirectedTreatment
{
    Unspecified,
    DirectedAtChildren,
    NotDirectedAtChildren,
}
