using System.Text.Json;

namespace Salvobox.Engine.Storage;

/// <summary>A JSON value's kind in plain words, for messages that must not quote the value itself.</summary>
public static class JsonKind
{
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
