using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>
/// The consent scene's two buttons, agree and not now. Each is a grown-up's choice, so it goes through
/// the grown-up's gate; once passed, either one takes the player back to the scene they came from;
/// when there is none (the game started here, or came from this very scene) it goes to
/// <see cref="fallbackScene"/>.
/// </summary>
/// <remarks>
/// The simulated network serves only the clinic's own house ads, the same whichever button is
/// pressed, so the choice is not stored; the trace records which button was pressed.
/// </remarks>
public sealed class ConsentScreen : Component
{
    /// <summary>Where the buttons lead when there is no scene to go back to.</summary>
    public string fallbackScene = "MainScene";

    private string _cameFrom = "";

    /// <summary>The scene the buttons lead back to.</summary>
    public string ReturnScene
    {
        get
        {
            var here = Runtime.Scenes.ActiveName;
            return _cameFrom.Length == 0 || string.Equals(_cameFrom, here, StringComparison.Ordinal) ? fallbackScene : _cameFrom;
        }
    }

    protected override void OnCreated() => _cameFrom = Runtime.Scenes.PreviousName;

    public void Agree() => GrownUps.Ask(Runtime, "consent-agree", Leave);

    public void NotNow() => GrownUps.Ask(Runtime, "consent-not-now", Leave);

    private void Leave() => Runtime.Scenes.Load(ReturnScene);
}
