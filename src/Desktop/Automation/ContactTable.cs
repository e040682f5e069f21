namespace CuddleClinic.Desktop.Automation;

/// <summary>
/// Which zone each working collider must touch, read off the game's contact rules: a name or, written
/// "#tag", a tag, on either side. The bot uses it to know where to take a tool.
/// </summary>
public static class ContactTable
{
    public static readonly IReadOnlyDictionary<string, string> ZoneOf = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // placed once
        ["thermoMeter"] = "thermoDummy",
        ["bp"] = "bpCollider",
        ["strip"] = "stripP",
        ["spoon"] = "dummyMouth",
        ["tab"] = "dummyMouth",
        ["glass"] = "dummyMouth",
        ["oxygenMask"] = "maskCollider",
        ["#Finish"] = "nail",
        ["#Done"] = "plate",
        ["magnifierM"] = "waterM",
        ["tube"] = "brush",
        ["spoon2"] = "dummyMouth",
        ["cap"] = "feeder",
        ["feeder2"] = "dummyMouth",
        ["#band"] = "dummyMouth",
        ["glass2"] = "dummyMouth",
        ["shampooCollider"] = "#mask",
        ["toy"] = "tub",
        // rubbed or poured
        ["tissue"] = "dummyNose",
        ["stethoScope"] = "stethoCollider",
        ["xRay"] = "xrayDummy",
        ["eyeDroper"] = "dummyEye",
        ["syrup"] = "spoon",
        ["dirtCollider"] = "#Finish",
        ["sprayT"] = "dustTongue",
        ["pipeM"] = "waterM",
        ["hCollider"] = "teethB",
        ["gun"] = "teethB",
        ["wCollider"] = "teethB",
        ["brush"] = "yellow",
        ["shiner"] = "yellow",
        ["milk"] = "feeder",
        ["sugar"] = "feeder",
        ["towel"] = "headCollider",
        ["dryer"] = "headCollider",
        ["comb"] = "headCollider",
        ["spray"] = "headCollider",
    };

    /// <summary>Buttons that are held down, not dragged, until their work is done.</summary>
    public static readonly IReadOnlySet<string> HeldButtons = new HashSet<string>(StringComparer.Ordinal) { "bp2", "oxyBtn", "showerBtn" };

    /// <summary>Buttons that are simply tapped.</summary>
    public static readonly IReadOnlySet<string> TappedButtons = new HashSet<string>(StringComparer.Ordinal) { "foodBtn", "machine" };

    /// <summary>The zone for a working object, by its name first, then its tag.</summary>
    public static string? ZoneFor(string name, string tag) =>
        ZoneOf.TryGetValue(name, out var z) ? z : ZoneOf.TryGetValue("#" + tag, out var t) ? t : null;
}
