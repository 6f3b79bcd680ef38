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
        if (ReadObject(path, log) is JsonElement root)
        {
            var wrong = new List<string>();
            keys = new ServiceSettings(
                Text(root, KeyNames[0], wrong) ?? keys.AttributionApiKey,
                Text(root, KeyNames[1], wrong) ?? keys.AdSdkKey,
                Text(root, KeyNames[2], wrong) ?? keys.RewardedAdUnitId);
            ads = new AdStandInSettings(
                Math.Clamp(Number(root, NumberNames[0], wrong) ?? ads.FillRate, 0f, 1f),
                MathF.Max(0f, Number(root, NumberNames[1], wrong) ?? ads.LoadSeconds),
                MathF.Max(0f, Number(root, NumberNames[2], wrong) ?? ads.AdvertSeconds));
            if (wrong.Count > 0)
            {
                log?.Write($"The settings file {path} has values of the wrong kind ({string.Join("; ", wrong)}); those settings keep their stand-in values.");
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

    /// <summary>The file's top-level object, or null (with the problem logged) when there is none to use.</summary>
    private static JsonElement? ReadObject(string path, DebugLog? log)
    {
        if (!BoundedFile.Exists(path))
        {
            return null;
        }

        string problem;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, FileLimit));
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return doc.RootElement.Clone();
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

    private static float? Number(JsonElement root, string name, List<string> wrong)
    {
        if (!root.TryGetProperty(name, out var v))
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

    private static string? Text(JsonElement root, string name, List<string> wrong)
    {
        if (!root.TryGetProperty(name, out var v))
        {
            return null;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            return NonEmpty(v.GetString());
        }

        wrong.Add($"\"{name}\" is {JsonKind.Describe(v.ValueKind)}, not a string");
        return null;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
