namespace CuddleClinic.Platform.Ads;

/// <summary>One ad request: the keywords it carries and nothing else.</summary>
public sealed record AdQuery
{
    public AdQuery(params string[] keywords)
    {
        Keywords = keywords.ToArray();
    }

    public IReadOnlyList<string> Keywords { get; }
}
