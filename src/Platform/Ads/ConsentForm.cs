namespace CuddleClinic.Platform.Ads;

/// <summary>The consent form: a scene of its own that the game loads by name.</summary>
public static class ConsentForm
{
    /// <summary>The name the game's consent scene is registered under.</summary>
    public const string SceneName = "ConsentForm";
}
