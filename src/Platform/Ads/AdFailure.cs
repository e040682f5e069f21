namespace CuddleClinic.Platform.Ads;

/// <summary>An error the network reports: a load that failed, a show that failed, an inspector that did not open.</summary>
public sealed record AdFailure(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int AlreadyShown = 10;
    public const int AnotherAdShowing = 11;
    public const int ShowFailed = 12;

    public override string ToString() => $"Code {Code}: {Message}";
}
