/*
 * Settles each service key on its own through layers of fallback, and reads the advert numbers
 * from the same JSON file with no environment layer. Both loads parse the file afresh on each call
 * and keep nothing between calls, so neither depends on the other having run. The small readers at
 * the end turn an absent, blank or wrongly typed property into null, which lets the ?? chains fall
 * through to the next source.
 */
using System.Text.Json;

namespace Salvobox.Engine.Services;

/// <summary>
/// Reads the service keys supplied with the build: "settings.json" beside the program, then environment
/// variables, which win. Without either, stand-in values of the right shape are used.
/// </summary>
public static class ServiceSettingsFile
{
    public const string FileName = "settings.json";
    public const string AttributionVariable = "SALVOBOX_ATTRIBUTION_API_KEY";
    public const string AdSdkVariable = "SALVOBOX_AD_SDK_KEY";
    public const string AdUnitVariable = "SALVOBOX_REWARDED_AD_UNIT";

    public static readonly ServiceSettings StandIn = new(
        AttributionApiKey: "DESKTOP0STANDIN0ATTRIBUTION00KEY",
        AdSdkKey: "desktop-stand-in-sdk-key_" + new string('0', 61),
        RewardedAdUnitId: "0d35a7c0f00d0001");

    public static ServiceSettings Load(string folder, Func<string, string?> environment)
    {
        var settings = StandIn;
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var root = doc.RootElement;
                // Assigned only once the whole file has parsed, so a parse failure leaves StandIn
                // in place. A file holding just "adSdkKey" changes that key and keeps the other
                // two.
                settings = new ServiceSettings(
                    Read(root, "attributionApiKey") ?? settings.AttributionApiKey,
                    Read(root, "adSdkKey") ?? settings.AdSdkKey,
                    Read(root, "rewardedAdUnitId") ?? settings.RewardedAdUnitId);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // An unreadable settings file leaves the stand-in values; the game runs all the same.
            }
        }

        // Runs after the catch, so the variables still count when the file is broken. A blank
        // variable is treated as unset and cannot erase a key from the file.
        return new ServiceSettings(
            NonEmpty(environment(AttributionVariable)) ?? settings.AttributionApiKey,
            NonEmpty(environment(AdSdkVariable)) ?? settings.AdSdkKey,
            NonEmpty(environment(AdUnitVariable)) ?? settings.RewardedAdUnitId);
    }

    /// <summary>How the advert stand-in behaves: "adFillRate", "adLoadSeconds" and "adLengthSeconds" in the same file.</summary>
    public static AdStandInSettings LoadAdStandIn(string folder)
    {
        var settings = new AdStandInSettings();
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return settings;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            // A fill rate of 1.5 becomes 1 and -0.2 becomes 0; the seconds have only a lower
            // bound, so -3 becomes 0 but 90 stays.
            return new AdStandInSettings(
                Math.Clamp(Number(root, "adFillRate") ?? settings.FillRate, 0f, 1f),
                MathF.Max(0f, Number(root, "adLoadSeconds") ?? settings.LoadSeconds),
                MathF.Max(0f, Number(root, "adLengthSeconds") ?? settings.AdvertSeconds));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return settings;
        }
    }

    /// <summary>
    /// The root's kind is tested first because TryGetProperty throws on anything but an object,
    /// such as a file holding []. A quoted "0.5" is a string and gives null.
    /// </summary>
    private static float? Number(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
            ? (float)v.GetDouble()
            : null;

    private static string? Read(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? NonEmpty(v.GetString())
            : null;

    /// <summary>
    /// Text that passes is returned untrimmed.
    /// </summary>
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
