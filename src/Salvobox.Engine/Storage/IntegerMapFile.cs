using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Salvobox.Engine.Logging;

namespace Salvobox.Engine.Storage;

/// <summary>
/// The game's files of keys and 32-bit integers (the player data, the leaderboards): a JSON object read key by
/// key, so that one bad entry costs that entry and nothing else.
/// </summary>
public static class IntegerMapFile
{
    /// <summary>
    /// Reads <paramref name="bytes"/> (UTF-8, a byte-order mark allowed) into <paramref name="into"/>. Returns what
    /// makes the whole file unusable, or null; each entry that is unusable (a value that is not a 32-bit integer,
    /// a key given twice, a key that is not well-formed text) is left out and described in
    /// <paramref name="dropped"/>. Every well-formed key the file names, good or bad, goes into
    /// <paramref name="named"/> when one is given. Never throws.
    /// </summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, List<string> dropped, HashSet<string>? named = null)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(dropped);
        ReadOnlySpan<byte> text = WithoutByteOrderMark(bytes);
        if (text.IsEmpty)
        {
            return "the file is empty";
        }

        if (!Utf8.IsValid(text))
        {
            return "it is not UTF-8 text";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text.ToArray());
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON: {DebugLog.OneLine(e.Message)}";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the top level is {JsonKind.Describe(root.ValueKind)}, not an object of keys and integers";
            }

            var repeated = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (WellFormedName(property) is not string key)
                {
                    dropped.Add(LoneSurrogateKey);
                    continue;
                }

                named?.Add(key);
                JsonElement value = property.Value;
                if (repeated.Contains(key))
                {
                    continue;
                }

                if (value.ValueKind != JsonValueKind.Number)
                {
                    dropped.Add($"the value of \"{Clip(key)}\" is {JsonKind.Describe(value.ValueKind)}, not a 32-bit integer");
                }
                else if (!value.TryGetInt32(out int number))
                {
                    string kind = value.GetRawText().AsSpan().IndexOfAny(".eE") >= 0 ? "a number with a fraction or an exponent" : "a number past 32 bits";
                    dropped.Add($"the value of \"{Clip(key)}\" is {kind}, not a 32-bit integer");
                }
                else if (!into.TryAdd(key, number))
                {
                    // Which of the two was meant cannot be known: the key starts from its default.
                    into.Remove(key);
                    repeated.Add(key);
                    dropped.Add($"the key \"{Clip(key)}\" appears more than once");
                }
            }
        }

        return null;
    }

    /// <summary>What the log says of a key written with an escape of half a surrogate pair, which is no text at all.</summary>
    public const string LoneSurrogateKey = "a key holds a lone surrogate escape (half of a \\uD800-\\uDFFF pair), which is not text";

    /// <summary>The property's name, or null when it holds a lone surrogate escape (the reader cannot turn it into text).</summary>
    public static string? WellFormedName(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The text after a UTF-8 byte-order mark, or all of it.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    /// <summary>
    /// Moves the file to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (with a counter when that name is taken) and
    /// returns the new name; I/O failures are thrown.
    /// </summary>
    public static string MoveAside(string path, DateTime when)
    {
        string stem = path + ".corrupt-" + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int counter = 2; File.Exists(target) || Directory.Exists(target); counter++)
        {
            target = stem + "-" + counter.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>A key as it may appear in a log line: control characters escaped, at most 40 characters.</summary>
    public static string Clip(string text)
    {
        const int limit = 40;
        string flat = DebugLog.Printable(text);
        return flat.Length <= limit ? flat : flat[..limit] + "…";
    }
}
