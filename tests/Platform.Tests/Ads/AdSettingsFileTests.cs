/*
 * Checks the reading of the network and controller ad settings from three sides: the real files
 * under content/ads, small faulty files written to temporary folders, and JSON texts read both by
 * the generated reader and by the general serialiser. For that last comparison, General sets how
 * the reference reads and Writing turns both results into text. A refusal is expected as an
 * InvalidDataException whose message leads with the file's path or name. One test follows a bad
 * file through the game runtime to the default settings, and another checks banner sizes without
 * touching a file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Tests.Ads;

public class AdSettingsFileTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a directory holds both CuddleClinic.slnx
    /// and content/ads. Asking for the solution file as well means a content/ads copied beside the
    /// binaries is not taken for the source one. At the root Parent is null, the loop ends and the
    /// method throws.
    /// </summary>
    private static string ContentAds()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var ads = Path.Combine(dir.FullName, "content", "ads");
            if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx")) && Directory.Exists(ads)) return ads;
        }
        throw new DirectoryNotFoundException("content/ads not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_builds_settings_files_read_cleanly()
    {
        var network = AdSettingsFile.LoadNetwork(Path.Combine(ContentAds(), AdSettingsFile.NetworkFileName));
        var controller = AdSettingsFile.LoadController(Path.Combine(ContentAds(), AdSettingsFile.ControllerFileName));

        // These expectations are tied to the files in content/ads, so a change of a setting there
        // may need the same change here.
        Assert.True(network.DeliverOnWorkerThread);
        Assert.Equal(5f, network.AutoCloseSeconds);
        Assert.InRange(network.CloseButtonDelaySeconds, 0f, 5f);
        Assert.Equal(0.9, network.Formats.Interstitial.FillRate);
        Assert.Equal(2, controller.TestDeviceIds.Count);
        Assert.Equal(AdTargeting.SimulatorDeviceId, controller.TestDeviceIds[0]);
        Assert.Equal(ConsentForm.SceneName, controller.ConsentSceneName);
    }

    /// <summary>
    /// fillRate in the first case is a known key in the wrong place: it belongs to a format, not to
    /// the top level. Range errors must give the dotted path and the refused value. The last text
    /// breaks off before any value, so there is just the file name to look for.
    /// </summary>
    [Theory]
    [InlineData("""{ "seed": 1, "fillRate": 1 }""", "fillRate")]
    [InlineData("""{ "closeButtonDelaySeconds": 6 }""", "closeButtonDelaySeconds is 6")]
    [InlineData("""{ "formats": { "interstitial": { "fillRate": 1.5 } } }""", "formats.interstitial.fillRate is 1.5")]
    [InlineData("""{ "formats": { "appOpen": { "loadLatencySeconds": -1 } } }""", "formats.appOpen.loadLatencySeconds is -1")]
    [InlineData("""{ "formats": { "banner": { "loadScript": ["ad", "maybe"] } } }""", "loadScript")]
    [InlineData("""{ "formats": { "banner": { "unfilled": 2 } } }""", "unfilled")]
    [InlineData("""{ "seed": """, "adsettings.json")]
    public void Unfit_network_settings_are_refused_naming_the_file_and_the_key(string json, string fragment)
    {
        var folder = Directory.CreateTempSubdirectory("adsettings-").FullName;
        try
        {
            var path = Path.Combine(folder, AdSettingsFile.NetworkFileName);
            File.WriteAllText(path, json);
            // Assert.Throws wants exactly InvalidDataException, so a JsonException escaping from
            // the parser would fail the cut-off case.
            var e = Assert.Throws<InvalidDataException>(() => AdSettingsFile.LoadNetwork(path));
            Assert.StartsWith(path, e.Message);
            Assert.Contains(fragment, e.Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void An_oversized_or_missing_file_is_refused_before_it_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("adsettings-").FullName;
        try
        {
            var path = Path.Combine(folder, AdSettingsFile.ControllerFileName);
            // Nothing has been written to the folder yet, so this load must come before the write
            // below to meet a missing file.
            Assert.Contains("missing", Assert.Throws<InvalidDataException>(() => AdSettingsFile.LoadController(path)).Message);
            // The braces add two bytes to MaxFileBytes spaces, which puts the file just over the
            // limit. The text is otherwise a valid empty object, so size is the one reason left to
            // refuse it.
            File.WriteAllText(path, "{" + new string(' ', (int)AdSettingsFile.MaxFileBytes) + "}");
            Assert.Contains("bytes", Assert.Throws<InvalidDataException>(() => AdSettingsFile.LoadController(path)).Message);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_broken_network_file_is_logged_and_the_game_runs_on_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("adsettings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, AdSettingsFile.NetworkFileName), """{ "formats": { "banner": { "fillRate": 3 } } }""");
            // TextWriter.Null discards the printed log, while rt.Log.Lines still holds the lines
            // for the check below.
            var rt = new Loop.GameRuntime(new Loop.RuntimeOptions { LogOutput = TextWriter.Null, AdsFolder = folder });
            // Same compares references: the runtime must fall back to the shared Default instance,
            // not to a partly read object that happens to look alike.
            Assert.Same(AdNetworkSettings.Default, rt.Ads.Settings);
            Assert.Contains(rt.Log.Lines, l => l.Contains("formats.banner.fillRate is 3"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The heights fit a tenth of the width in landscape and a sixth in portrait, held between 50
    /// and 90. Thus 800 gives 80 and 360 gives 60, while 320 would give 32 and is raised to 50, and
    /// 1920 would give 192 and is lowered to 90.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1920f, 90f)]
    [InlineData(ScreenOrientation.Landscape, 800f, 80f)]
    [InlineData(ScreenOrientation.Landscape, 320f, 50f)]
    [InlineData(ScreenOrientation.Portrait, 360f, 60f)]
    [InlineData(ScreenOrientation.Portrait, 1080f, 90f)]
    public void An_anchored_adaptive_banner_spans_the_width_at_a_height_from_50_to_90(ScreenOrientation o, float width, float height)
    {
        Assert.Equal(new BannerSize(width, height), BannerSize.AnchoredAdaptive(o, width));
    }

    // The general serialiser with the options these files were always read with: the reference
    // the generated reader must agree with.
    private static readonly JsonSerializerOptions General = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>
    /// The fillRate of 1e400 in Readable overflows a double to infinity, which the serialiser
    /// refuses to write unless named floating point literals are allowed.
    /// </summary>
    private static readonly JsonSerializerOptions Writing = new(General) { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>
    /// Comparing text covers nested formats and list contents, and a null result simply becomes the
    /// word null. The parameter is object, so the serialiser goes by the runtime type of the value.
    /// </summary>
    private static string Written(object? o) => JsonSerializer.Serialize(o, Writing);

    /// <summary>
    /// The flag picks the type to read: true for the controller settings, false for the network
    /// settings. The texts collect leniencies that both readers must share, such as comments,
    /// trailing commas, nulls for objects and lists, and enum names with other casing or
    /// surrounding spaces.
    /// </summary>
    public static TheoryData<string, bool> Readable()
    {
        var data = new TheoryData<string, bool>
        {
            { """{ "seed": 3, "deliverOnWorkerThread": false, "inspectorErrorMessage": "no", "formats": { "banner": { "unfilled": "NoAd", "loadScript": [ "ad", " error ", "noAd" ], "showScript": [ "Shown", "error" ], "paidValue": 7, }, "appOpen": null } }""", false },
            { """{ "formats": null, "autoCloseSeconds": 2.5 } // trailing note""", false },
            { """{ "formats": { "rewarded": { "loadScript": null, "paidCurrency": null, "fillRate": 1e400 } } }""", false },
            { """{ "testDeviceIds": [ "a", null ], "requestKeyword": null }""", true },
            { """{ "testDeviceIds": null }""", true },
            { "null", false },
            { "null", true },
        };
        // The real files join the cases, so what the game loads is held to the same agreement as
        // the made-up texts.
        data.Add(File.ReadAllText(Path.Combine(ContentAds(), AdSettingsFile.NetworkFileName)), false);
        data.Add(File.ReadAllText(Path.Combine(ContentAds(), AdSettingsFile.ControllerFileName)), true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Readable))]
    public void Settings_read_exactly_as_the_general_serialiser_reads_them(string json, bool controller)
    {
        // Both sides of a comparison must read the same settings type. The name s.json is passed
        // for use in messages; the JSON comes from the case itself.
        if (controller)
            Assert.Equal(Written(JsonSerializer.Deserialize<AdControllerSettings>(json, General)), Written(DataFileJson.Read(json, "s.json", AdSettingsJson.Default.AdControllerSettings)));
        else
            Assert.Equal(Written(JsonSerializer.Deserialize<AdNetworkSettings>(json, General)), Written(DataFileJson.Read(json, "s.json", AdSettingsJson.Default.AdNetworkSettings)));
    }

    public static TheoryData<string, bool> Unreadable() => new()
    {
        { """{ "seed": "1" }""", false },
        { """{ "deliverOnWorkerThread": 1 }""", false },
        { """{ "formats": { "popup": {} } }""", false },
        { """{ "formats": { "banner": { "unfilled": 0 } } }""", false },
        { """{ "formats": { "banner": { "loadScript": [ "1" ] } } }""", false },
        { """{ "formats": { "banner": { "paidValue": 1.5 } } }""", false },
        { """{ "formats": [] }""", false },
        { """{ "Seed": 1 }""", false },
        { """{ "testDeviceIds": [ 5 ] }""", true },
        { """{ "bannerAdUnitId": {} }""", true },
        { """{ "seed": 1 }""", true },
        { """{} {}""", true },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void What_the_general_serialiser_refuses_the_generated_reader_refuses_with_file_and_line(string json, bool controller)
    {
        // Confirming first that the reference refuses the text keeps the list honest: a case the
        // general serialiser accepts would fail here. ThrowsAny also takes types derived from
        // JsonException.
        if (controller) Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<AdControllerSettings>(json, General));
        else Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<AdNetworkSettings>(json, General));
        // The cast to object gives the two branches of the conditional a common type.
        var e = Assert.Throws<InvalidDataException>(() => controller ? DataFileJson.Read(json, "s.json", AdSettingsJson.Default.AdControllerSettings) : (object?)DataFileJson.Read(json, "s.json", AdSettingsJson.Default.AdNetworkSettings));
        Assert.StartsWith("s.json:1: ", e.Message);
    }
}
