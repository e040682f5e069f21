namespace CuddleClinic.Platform.Ads;

/// <summary>
/// Reads the two ad settings files of the build: the network's behaviour (adsettings.json) and the
/// ad controller's identifiers (adcontroller.json). JSON with comments; unknown keys are refused so a
/// misspelt key does not quietly fall back to a default.
/// </summary>
public static class AdSettingsFile
{
    public const string NetworkFileName = "adsettings.json";
    public const string ControllerFileName = "adcontroller.json";
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Reads the network's settings; throws <see cref="InvalidDataException"/> naming the file when they are unfit.</summary>
    public static AdNetworkSettings LoadNetwork(string path)
    {
        var settings = Read<AdNetworkSettings>(path);
        var problems = settings.Problems();
        if (problems.Count > 0) throw new InvalidDataException($"{path}: {string.Join(" ", problems)}");
        return settings;
    }

    /// <summary>Reads the controller's settings; throws <see cref="InvalidDataException"/> naming the file when they are unfit.</summary>
    public static AdControllerSettings LoadController(string path)
    {
        var settings = Read<AdControllerSettings>(path);
        var problems = settings.Problems();
        if (problems.Count > 0) throw new InvalidDataException($"{path}: {string.Join(" ", problems)}");
        return settings;
    }

    public static AdNetworkSettings ParseNetwork(string json, string source = "(text)")
    {
        var settings = Parse<AdNetworkSettings>(json, source);
        var problems = settings.Problems();
        if (problems.Count > 0) throw new InvalidDataException($"{source}: {string.Join(" ", problems)}");
        return settings;
    }

    private static T Read<T>(string path) where T : class
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"{path}: the file is missing.");
        if (Storage.NativeFiles.KindOfTarget(path) != Storage.FileKind.Regular) throw new InvalidDataException($"{path}: not a regular file.");
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path}: {info.Length} bytes is more than the {MaxFileBytes} a settings file may have.");
        return Parse<T>(File.ReadAllText(path), path);
    }

    private static T Parse<T>(string json, string source) where T : class
    {
        if (Storage.DataFileJson.LoneSurrogate(json, source) is { } lone) throw new InvalidDataException(lone);
        object? settings = typeof(T) == typeof(AdControllerSettings)
            ? Storage.DataFileJson.Read(json, source, AdSettingsJson.Default.AdControllerSettings)
            : Storage.DataFileJson.Read(json, source, AdSettingsJson.Default.AdNetworkSettings);
        return settings as T ?? throw new InvalidDataException($"{source}: the file holds no settings.");
    }
}
