using System.Globalization;
using System.Text.Json;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;

namespace Salvobox.Desktop.Services;

/// <summary>
/// Reads the service keys supplied with the build: "settings.json" beside the program, then environment
/// variables, which win. Without either, stand-in values of the right shape are used. The same file may
/// say how the advert stand-in behaves ("adFillRate", "adLoadSeconds", "adLengthSeconds"). A problem with
/// the file is logged in one line naming the file and what is wrong, never a value from it.
/// </summary>
public static class ServiceSettingsFile
{
    public const string FileName = "settings.json";
    public const string AttributionVariable = "SALVOBOX_ATTRIBUTION_API_KEY";
    public const string AdSdkVariable = "SALVOBOX_AD_SDK_KEY";
    public const string AdUnitVariable = "SALVOBOX_REWARDED_AD_UNIT";

    /// <summary>A settings file holds a few keys; anything near this size is not one.</summary>
    public const long FileLimit = 256 * 1024;

    public static readonly ServiceSettings StandIn = new(
        AttributionApiKey: "DESKTOP0STANDIN0ATTRIBUTION00KEY",
        AdSdkKey: "desktop-stand-in-sdk-key_" + new string('0', 61),
        RewardedAdUnitId: "0d35a7c0f00d0001");

    private static readonly string[] KeyNames = ["attributionApiKey", "adSdkKey", "rewardedAdUnitId"];
    private static readonly string[] NumberNames = ["adFillRate", "adLoadSeconds", "adLengthSeconds"];

    /// <summary>The keys and the advert stand-in's behaviour, read once from the file and the environment.</summary>
    public static (ServiceSettings Keys, AdStandInSettings Ads) Read(string folder, Func<string, string?> environment, DebugLog? log)
    {
        var keys = StandIn;
        var ads = new AdStandInSettings();
        string path = Path.Combine(folder, FileName);
        if (ReadObject(path, log) is { } root)
        {
            var wrong = new List<string>();
            keys = new ServiceSettings(
                Text(root, KeyNames[0], wrong) ?? keys.AttributionApiKey,
                Text(root, KeyNames[1], wrong) ?? keys.AdSdkKey,
                Text(root, KeyNames[2], wrong) ?? keys.RewardedAdUnitId);
            var bounded = new List<string>();
            ads = new AdStandInSettings(
                Math.Clamp(Number(root, NumberNames[0], wrong) ?? ads.FillRate, 0f, 1f),
                Seconds(root, NumberNames[1], wrong, bounded) ?? ads.LoadSeconds,
                Seconds(root, NumberNames[2], wrong, bounded) ?? ads.AdvertSeconds);
            if (wrong.Count > 0)
            {
                log?.Write($"The settings file {path} has values of the wrong kind ({string.Join("; ", wrong)}); those settings keep their stand-in values.");
            }

            if (bounded.Count > 0)
            {
                log?.Write(string.Create(CultureInfo.InvariantCulture, $"The settings file {path} has advert times outside 0 to {MaxAdvertSeconds} seconds ({string.Join("; ", bounded)}); they are held to those bounds."));
            }
        }

        keys = new ServiceSettings(
            NonEmpty(environment(AttributionVariable)) ?? keys.AttributionApiKey,
            NonEmpty(environment(AdSdkVariable)) ?? keys.AdSdkKey,
            NonEmpty(environment(AdUnitVariable)) ?? keys.RewardedAdUnitId);
        return (keys, ads);
    }

    public static ServiceSettings Load(string folder, Func<string, string?> environment, DebugLog? log = null) =>
        Read(folder, environment, log).Keys;

    /// <summary>The longest advert load or advert the stand-in accepts: ten minutes is already far past any real one.</summary>
    public const float MaxAdvertSeconds = 600f;

    /// <summary>
    /// The file's top-level object, key by key, or null (with the problem logged) when there is none to use. A key
    /// that is not text, or that is given twice, is a bad setting: it is left out and logged, the rest is used.
    /// </summary>
    private static Dictionary<string, JsonElement>? ReadObject(string path, DebugLog? log)
    {
        if (!BoundedFile.Exists(path))
        {
            return null;
        }

        string problem;
        try
        {
            byte[] bytes = BoundedFile.ReadAllBytes(path, FileLimit);
            using var doc = JsonDocument.Parse(IntegerMapFile.WithoutByteOrderMark(bytes).ToArray());
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return Entries(path, doc.RootElement, log);
            }

            problem = $"its top level is {JsonKind.Describe(doc.RootElement.ValueKind)}, not an object";
        }
        catch (JsonException ex)
        {
            // The parser's message may quote the file; only the place is told.
            problem = string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON (line {ex.LineNumber + 1 ?? 0}, byte {ex.BytePositionInLine + 1 ?? 0})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + DebugLog.Printable(ex.Message.ReplaceLineEndings(" "));
        }

        log?.Write($"The settings file {path} is not used: {problem}; the stand-in values are used.");
        return null;
    }

    private static Dictionary<string, JsonElement> Entries(string path, JsonElement root, DebugLog? log)
    {
        var entries = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var repeated = new HashSet<string>(StringComparer.Ordinal);
        var bad = new List<string>();
        foreach (var property in root.EnumerateObject())
        {
            if (IntegerMapFile.WellFormedName(property) is not string name)
            {
                bad.Add(IntegerMapFile.LoneSurrogateKey);
            }
            else if (repeated.Contains(name))
            {
                continue;
            }
            else if (!entries.TryAdd(name, property.Value.Clone()))
            {
                entries.Remove(name);
                repeated.Add(name);
                bad.Add($"the key \"{IntegerMapFile.Clip(name)}\" appears more than once");
            }
        }

        if (bad.Count > 0)
        {
            log?.Write($"The settings file {path} has keys that cannot be used ({string.Join("; ", bad)}); those settings keep their stand-in values.");
        }

        return entries;
    }

    private static float? Number(Dictionary<string, JsonElement> root, string name, List<string> wrong)
    {
        if (!root.TryGetValue(name, out var v))
        {
            return null;
        }

        if (v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble()))
        {
            return (float)v.GetDouble();
        }

        wrong.Add($"\"{name}\" is {(v.ValueKind == JsonValueKind.Number ? "a number out of range" : JsonKind.Describe(v.ValueKind))}, not a number");
        return null;
    }

    /// <summary>An advert time, held to 0 to <see cref="MaxAdvertSeconds"/>; one outside is named in <paramref name="bounded"/>.</summary>
    private static float? Seconds(Dictionary<string, JsonElement> root, string name, List<string> wrong, List<string> bounded)
    {
        if (Number(root, name, wrong) is not float seconds)
        {
            return null;
        }

        float held = Math.Clamp(seconds, 0f, MaxAdvertSeconds);
        if (held != seconds)
        {
            bounded.Add(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is {seconds:G4}, {held:0} is used"));
        }

        return held;
    }

    private static string? Text(Dictionary<string, JsonElement> root, string name, List<string> wrong)
    {
        if (!root.TryGetValue(name, out var v))
        {
            return null;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            try
            {
                return NonEmpty(v.GetString());
            }
            catch (InvalidOperationException)
            {
                wrong.Add($"\"{name}\" holds a lone surrogate escape (half of a \\uD800-\\uDFFF pair), not text");
                return null;
            }
        }

        wrong.Add($"\"{name}\" is {JsonKind.Describe(v.ValueKind)}, not a string");
        return null;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
