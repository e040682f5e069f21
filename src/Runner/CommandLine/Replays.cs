using CuddleClinic.Platform.Storage;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// <c>--replay</c> and <c>--record</c>: a replay starts as its recording did (seed, scene, settings) on a
/// copy of the recorded settings; a recording writes its header, then what the pointer did.
/// </summary>
internal static class Replays
{
    /// <summary>Plays the recording <c>--replay</c> names through <paramref name="start"/>, in a temp data folder removed afterwards.</summary>
    public static int Play(GameOptions options, Func<GameOptions, Recording, int> start)
    {
        if (NativeFiles.KindOfTarget(options.ReplayFile!) is not FileKind.Regular and not FileKind.Missing)
            return GameLauncher.Refuse(Console.Error, $"--replay {options.ReplayFile}: not a regular file");
        Recording replay;
        try { replay = Read(options.ReplayFile!); }
        catch (FormatException e)
        {
            return GameLauncher.Refuse(Console.Error, e.Message);
        }
        // A replay plays on a copy of the recorded settings, never on the player's own.
        string replayData;
        try { replayData = ReplayFolders.Make(replay.StoreFile); }
        catch (ReplayFolders.Unusable e) { return GameLauncher.Refuse(Console.Error, e.Message); }
        options = options with
        {
            Seed = replay.Seed,
            Scene = replay.Scene,
            Settings = replay.Sets,
            DataDir = replayData,
            Frames = options.Frames ?? (options.Seconds == null ? replay.EndFrame : null),
        };
        try { return start(options, replay); }
        finally { ReplayFolders.Remove(replayData); }
    }

    private static Recording Read(string path)
    {
        var content = GameContent.Open(_ => { });
        var scenes = content?.Library.SceneNames ?? Array.Empty<string>();
        // Scene names load whatever their case ("selection2" is "Selection2"), so they are checked the same way.
        bool HasScene(string name) => name == "Empty" || scenes.Any(s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
        return Recording.Read(path, BuildInfo.Id, BuildInfo.ContentDigest(content?.Root), HasScene);
    }

    public static InputRecorder StartRecording(GameOptions options, GameSession session, Ads.AdPointerGate gate)
    {
        var full = Path.GetFullPath(options.RecordFile!);
        var writer = new StreamWriter(OutputFiles.OpenChecked(full, 1 << 16), new System.Text.UTF8Encoding(false));
        var header = Recording.Header(BuildInfo.Id, BuildInfo.ContentDigest(ContentLocator.Find()), session.Seed, options.Scene ?? GameLauncher.FirstScene, session.StartingStoreFile,
            options.Settings, session.Runtime.Ads.AutoClose);
        return new InputRecorder(session.Runtime, gate, writer, header);
    }
}
