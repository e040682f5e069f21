/*
 * Turns the JSON text of either settings file into its settings record, one token at a time. Both
 * entry points go through Read, which puts a Cursor on the first token, lets the matching object
 * reader walk the keys, and then insists that the text ends there. Each object reader starts from
 * a record of defaults and replaces one property per key, so an absent key keeps its default. Bad
 * syntax, an unknown key or a value of the wrong kind ends in InvalidDataException. Ranges and
 * nulls are not judged here but by the Problems methods that AdSettingsFile calls afterwards.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CuddleClinic.Platform.Ads;

/// <summary>
/// Reads the two ad settings files straight off a <see cref="Utf8JsonReader"/>: the general
/// serialiser's first use cost the start tens of milliseconds of building its picture of the
/// settings types. Same defaults and same refusals as that serialiser with the options these files
/// were always read with (comments, trailing commas, unknown keys refused, outcome names in any
/// letter case but never numbers).
/// </summary>
internal static class AdSettingsReader
{
    /// <summary>
    /// The starting points shared by all reads. The readers never change them: each `with` makes a
    /// copy, so one file's values cannot leak into the next read.
    /// </summary>
    private static readonly AdNetworkSettings NetworkDefaults = new();
    private static readonly AdFormatSettings FormatDefaults = new();
    private static readonly AdControllerSettings ControllerDefaults = new();

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public static AdNetworkSettings? Network(string json, string source) => Read(json, source, static (ref Cursor c) => Network(ref c));

    public static AdControllerSettings? Controller(string json, string source) => Read(json, source, static (ref Cursor c) => Controller(ref c));

    /// <summary>
    /// A delegate of its own because the cursor must go by reference: it is a ref struct holding
    /// the read position, and a copy would advance alone and leave the caller's cursor behind.
    /// </summary>
    private delegate T ValueReader<T>(ref Cursor c);

    private static T? Read<T>(string json, string source, ValueReader<T> value) where T : class
    {
        var c = new Cursor(json, source);
        try
        {
            // The reader stands before the first token until this call, so IsNull means nothing
            // earlier. A file holding only `null` gives a null result, which AdSettingsFile.Parse
            // refuses as holding no settings.
            c.Next("$");
            T? result = c.IsNull ? null : value(ref c);
            // The value reader stops on the closing brace, so one more Read must find the end of
            // the text. Comments after the brace are skipped and do not count as content.
            if (c.Reader.Read()) throw c.Fault("$", "there is more after the settings");
            return result;
        }
        catch (JsonException e)
        {
            // Syntax errors come from the JSON reader itself and are converted here, so callers
            // meet one exception type. Faults raised by the cursor are InvalidDataException
            // already and pass by this catch.
            throw new InvalidDataException(Content.DataFileJson.Problem(source, e), e);
        }
    }

    /// <summary>
    /// Keys match by exact letter case. A key given twice is not refused: the later value replaces
    /// the earlier one.
    /// </summary>
    private static AdNetworkSettings Network(ref Cursor c)
    {
        var result = NetworkDefaults;
        c.Expect("$", JsonTokenType.StartObject);
        while (c.NextKey("$", out var key, out var at))
        {
            switch (key)
            {
                case "seed": result = result with { Seed = c.Int(at) }; break;
                case "deliverOnWorkerThread": result = result with { DeliverOnWorkerThread = c.Bool(at) }; break;
                case "initLatencySeconds": result = result with { InitLatencySeconds = c.Float(at) }; break;
                case "closeButtonDelaySeconds": result = result with { CloseButtonDelaySeconds = c.Float(at) }; break;
                case "autoCloseSeconds": result = result with { AutoCloseSeconds = c.Float(at) }; break;
                case "rewardAfterSeconds": result = result with { RewardAfterSeconds = c.Float(at) }; break;
                case "inspectorErrorMessage": result = result with { InspectorErrorMessage = c.String(at) }; break;
                // A null table is let through on purpose of the check that follows: Problems
                // reports it as "formats is missing." and stops there.
                case "formats": result = result with { Formats = c.IsNull ? null! : Formats(ref c, at) }; break;
                default: throw c.Unknown(at);
            }
        }
        return result;
    }

    private static AdFormatTable Formats(ref Cursor c, string where)
    {
        var table = new AdFormatTable();
        c.Expect(where, JsonTokenType.StartObject);
        while (c.NextKey(where, out var key, out var at))
        {
            AdFormat format;
            switch (key)
            {
                case "banner": format = AdFormat.Banner; break;
                case "interstitial": format = AdFormat.Interstitial; break;
                case "rewarded": format = AdFormat.Rewarded; break;
                case "rewardedInterstitial": format = AdFormat.RewardedInterstitial; break;
                case "appOpen": format = AdFormat.AppOpen; break;
                default: throw c.Unknown(at);
            }
            // With hands back the table to use from here on, so its result must be assigned. A
            // format set to null is stored as null, for Problems to name as missing.
            table = table.With(format, c.IsNull ? null! : Format(ref c, at));
        }
        return table;
    }

    private static AdFormatSettings Format(ref Cursor c, string where)
    {
        // Starts from the general format defaults, not from what the table already holds for this
        // format. A second "banner" object therefore replaces the first whole instead of adding to
        // it.
        var result = FormatDefaults;
        c.Expect(where, JsonTokenType.StartObject);
        while (c.NextKey(where, out var key, out var at))
        {
            switch (key)
            {
                case "fillRate": result = result with { FillRate = c.Double(at) }; break;
                case "unfilled": result = result with { Unfilled = c.Enum<AdLoadOutcome>(at) }; break;
                case "loadLatencySeconds": result = result with { LoadLatencySeconds = c.Float(at) }; break;
                case "loadErrorMessage": result = result with { LoadErrorMessage = c.String(at)! }; break;
                case "showFailRate": result = result with { ShowFailRate = c.Double(at) }; break;
                case "showErrorMessage": result = result with { ShowErrorMessage = c.String(at)! }; break;
                case "loadScript": result = result with { LoadScript = c.EnumList<AdLoadOutcome>(at)! }; break;
                case "showScript": result = result with { ShowScript = c.EnumList<AdShowOutcome>(at)! }; break;
                case "paidCurrency": result = result with { PaidCurrency = c.String(at)! }; break;
                case "paidValue": result = result with { PaidValue = c.Long(at) }; break;
                case "rewardKind": result = result with { RewardKind = c.String(at)! }; break;
                case "rewardAmount": result = result with { RewardAmount = c.Double(at) }; break;
                default: throw c.Unknown(at);
            }
        }
        return result;
    }

    /// <summary>
    /// Null texts and a null device list are accepted here, the `!` only quieting the compiler;
    /// LoadController runs Problems on the result before handing it out.
    /// </summary>
    private static AdControllerSettings Controller(ref Cursor c)
    {
        var result = ControllerDefaults;
        c.Expect("$", JsonTokenType.StartObject);
        while (c.NextKey("$", out var key, out var at))
        {
            switch (key)
            {
                case "bannerAdUnitId": result = result with { BannerAdUnitId = c.String(at)! }; break;
                case "interstitialAdUnitId": result = result with { InterstitialAdUnitId = c.String(at)! }; break;
                case "rewardedAdUnitId": result = result with { RewardedAdUnitId = c.String(at)! }; break;
                case "rewardedInterstitialAdUnitId": result = result with { RewardedInterstitialAdUnitId = c.String(at)! }; break;
                case "appOpenAdUnitId": result = result with { AppOpenAdUnitId = c.String(at)! }; break;
                case "testDeviceIds": result = result with { TestDeviceIds = c.StringList(at)! }; break;
                case "requestKeyword": result = result with { RequestKeyword = c.String(at)! }; break;
                case "consentSceneName": result = result with { ConsentSceneName = c.String(at)! }; break;
                default: throw c.Unknown(at);
            }
        }
        return result;
    }

    /// <summary>
    /// The read position plus what an error message needs. Members marked readonly only look at the
    /// current token; the others move the reader. Every value must be left on its last token, a
    /// scalar on itself and an object or list on its closing bracket, because NextKey steps forward
    /// from there.
    /// </summary>
    private ref struct Cursor
    {
        public Utf8JsonReader Reader;
        private readonly byte[] _bytes;
        private readonly string _source;

        public Cursor(string json, string source)
        {
            _bytes = Encoding.UTF8.GetBytes(json);
            _source = source;
            Reader = new Utf8JsonReader(_bytes, Options);
        }

        public readonly bool IsNull => Reader.TokenType == JsonTokenType.Null;

        public void Next(string at)
        {
            if (!Reader.Read()) throw Fault(at, "the file ends too soon");
        }

        public readonly void Expect(string at, JsonTokenType kind)
        {
            if (Reader.TokenType != kind) throw Fault(at, kind == JsonTokenType.StartArray ? "a list is needed here" : "an object is needed here");
        }

        /// <summary>Moves onto the next key's value; false at the end of the object.</summary>
        public bool NextKey(string where, out string key, out string at)
        {
            Next(where);
            if (Reader.TokenType == JsonTokenType.EndObject) { key = at = ""; return false; }
            key = Reader.GetString()!;
            at = where + "." + key;
            // Steps from the key to its value, so the caller can test IsNull or read at once. The
            // path already includes the key, as in `$.formats.banner`.
            Next(at);
            return true;
        }

        /// <summary>
        /// A number too large for a float, such as 1e39, becomes infinity instead of failing here;
        /// the range checks in Problems then refuse it, being above any maximum.
        /// </summary>
        public readonly float Float(string at)
        {
            if (Reader.TokenType == JsonTokenType.Number)
            {
                if (Reader.TryGetSingle(out var value)) return value;
                if (float.TryParse(Reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return value;
            }
            throw Fault(at, "the value must be a number");
        }

        public readonly double Double(string at)
        {
            if (Reader.TokenType == JsonTokenType.Number)
            {
                if (Reader.TryGetDouble(out var value)) return value;
                if (double.TryParse(Reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return value;
            }
            throw Fault(at, "the value must be a number");
        }

        /// <summary>
        /// The token kind is tested first because TryGetInt32 throws on anything but a number.
        /// Fractions, exponents and overflow are refused: 1.0, 1e3 and 2147483648 all fault.
        /// </summary>
        public readonly int Int(string at)
        {
            if (Reader.TokenType == JsonTokenType.Number && Reader.TryGetInt32(out var value)) return value;
            throw Fault(at, "the value must be a whole number");
        }

        /// <summary>
        /// Needed for paidValue, whose upper limit of 1,000,000,000,000 is far beyond an int.
        /// </summary>
        public readonly long Long(string at)
        {
            if (Reader.TokenType == JsonTokenType.Number && Reader.TryGetInt64(out var value)) return value;
            throw Fault(at, "the value must be a whole number");
        }

        public readonly bool Bool(string at) => Reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Fault(at, "the value must be true or false"),
        };

        public readonly string? String(string at)
        {
            if (Reader.TokenType == JsonTokenType.Null) return null;
            if (Reader.TokenType == JsonTokenType.String) return Reader.GetString();
            throw Fault(at, "the value must be a string");
        }

        // Names in any letter case, spaces around them allowed, never a number: as the serialiser read them.
        public readonly T Enum<T>(string at) where T : struct, Enum
        {
            if (Reader.TokenType == JsonTokenType.String)
            {
                var name = Reader.GetString()!;
                var trimmed = name.AsSpan().Trim();
                // Enum.TryParse also accepts numbers in text, so without the test of the first
                // character "1" would pass as AdShowOutcome.Error. `System.Enum` is spelt out
                // because this method's own name hides the type.
                if (trimmed.Length > 0 && !char.IsDigit(trimmed[0]) && trimmed[0] != '-' && trimmed[0] != '+'
                    && System.Enum.TryParse<T>(name, ignoreCase: true, out var value))
                    return value;
            }
            throw Fault(at, $"the value must be one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        /// <summary>
        /// Null gives a null list and `[]` an empty one. A null entry is a fault, as Enum takes
        /// only strings.
        /// </summary>
        public List<T>? EnumList<T>(string where) where T : struct, Enum
        {
            if (IsNull) return null;
            Expect(where, JsonTokenType.StartArray);
            var list = new List<T>();
            while (true)
            {
                // The count so far is the index of the entry about to be read, so a bad third
                // entry is reported at `[2]`.
                var at = $"{where}[{list.Count}]";
                Next(at);
                if (Reader.TokenType == JsonTokenType.EndArray) return list;
                list.Add(Enum<T>(at));
            }
        }

        /// <summary>
        /// Unlike EnumList, this keeps a null entry as null in the list, since String accepts null.
        /// </summary>
        public List<string?>? StringList(string where)
        {
            if (IsNull) return null;
            Expect(where, JsonTokenType.StartArray);
            var list = new List<string?>();
            while (true)
            {
                var at = $"{where}[{list.Count}]";
                Next(at);
                if (Reader.TokenType == JsonTokenType.EndArray) return list;
                list.Add(String(at));
            }
        }

        /// <summary>
        /// Cuts the key from the end of the path: `$.formats.banner.colour` is reported as
        /// 'colour'. NextKey has already moved on, so the line given is that of the value.
        /// </summary>
        public readonly InvalidDataException Unknown(string at) => Fault(at, $"'{at[(at.LastIndexOf('.') + 1)..]}' is not a settings key");

        public readonly InvalidDataException Fault(string at, string what)
        {
            var end = (int)Math.Min(Reader.TokenStartIndex, _bytes.Length);
            var line = 1;
            for (var i = 0; i < end; i++) if (_bytes[i] == (byte)'\n') line++;
            if (at != "$") what += $" (at {at})";
            return new InvalidDataException($"{_source}:{line}: {what}");
        }
    }
}
