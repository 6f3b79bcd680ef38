/*
 * Turns an attempt's record into JSON and back, with one private method for each direction.
 * Writing walks the record once and puts out every field in a fixed order; reading fetches fields
 * by name, so their order in a file does not matter. Both directions share the two name tables,
 * which are the file's spelling of the enums. While reading, small typed helpers check each field
 * and throw a private exception on the first bad one, which the public reading method turns into
 * its one-sentence reason.
 */
using System.Globalization;
using System.Text.Json;
using Salvobox.Engine.Storage;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Recording;

/// <summary>
/// An attempt's file: small, indented JSON. Angles and frame lengths are written as the shortest text that
/// reads back to the same float, so a replay fires exactly what was fired. Reading checks every field and
/// says in one sentence what is wrong.
/// </summary>
public static class AttemptJson
{
    /// <summary>
    /// Written into each file and compared for equality on reading, so raising it makes files of
    /// the earlier number unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// These names are part of the file format: renaming one makes files that hold it unreadable. A
    /// new kind needs an entry here, or writing an event of that kind throws.
    /// </summary>
    private static readonly (AttemptEventKind Kind, string Name)[] KindNames =
    {
        (AttemptEventKind.Start, "start"), (AttemptEventKind.Fire, "fire"), (AttemptEventKind.Recall, "recall"),
        (AttemptEventKind.Blast, "blast"), (AttemptEventKind.SecondChance, "second-chance"),
        (AttemptEventKind.Tilt, "tilt"), (AttemptEventKind.FrameLength, "frame-length"),
    };

    /// <summary>
    /// "playing" is a valid result too: it marks an attempt that was left before it was won or
    /// lost.
    /// </summary>
    private static readonly (PlayOutcome Outcome, string Name)[] OutcomeNames =
    {
        (PlayOutcome.Won, "won"), (PlayOutcome.Lost, "lost"), (PlayOutcome.Playing, "playing"),
    };

    public static byte[] Bytes(AttemptRecord record) => JsonFile.Bytes(w => Write(w, record));

    /// <summary>Writes an attempt's file to a stream, as <see cref="Bytes"/> makes it.</summary>
    public static void WriteTo(Stream stream, AttemptRecord record) => JsonFile.WriteTo(stream, w => Write(w, record));

    /// <summary>Reads an attempt's file; false with the reason in <paramref name="problem"/> when it is not one.</summary>
    public static bool TryRead(string text, out AttemptRecord? record, out string? problem)
    {
        record = null;
        try
        {
            // The format nests three deep (root, list, entry), so a depth of 8 leaves room;
            // anything deeper raises a JsonException and is reported as not JSON. The document is
            // disposed on leaving the block, which is fine because the record holds only copied
            // numbers, strings and lists.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            record = Read(document.RootElement);
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            // The parser's message may hold line breaks, which would spoil a one-line reason.
            problem = "it is not JSON (" + e.Message.ReplaceLineEndings(" ") + ")";
        }
        catch (AttemptFormatException e)
        {
            problem = e.Message;
        }

        return false;
    }

    private static void Write(Utf8JsonWriter w, AttemptRecord r)
    {
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteNumber("level", r.Level);
        w.WriteString("levelHash", r.LevelHash);
        w.WriteNumber("difficulty", r.Difficulty);
        w.WriteNumber("camera", r.Camera);
        w.WriteNumber("previousCamera", r.PreviousCamera);
        w.WriteNumber("theme", r.Theme);
        w.WriteNumber("frameLength", r.FrameLength);
        w.WriteString("played", r.Played);
        w.WriteString("result", NameOf(OutcomeNames, r.Outcome));
        w.WriteStartArray("moves");
        foreach (var move in r.Moves)
        {
            w.WriteStartObject();
            w.WriteNumber("angle", move.Angle);
            w.WriteNumber("remaining", move.Remaining);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("events");
        foreach (var e in r.Events)
        {
            w.WriteStartObject();
            w.WriteString("kind", NameOf(KindNames, e.Kind));
            w.WriteNumber("frame", e.Frame);
            w.WriteBoolean("inFrame", e.InFrame);
            // Only these two kinds store their value, each under its own field name. For the other
            // kinds the value is dropped here and reads back as 0.
            if (e.Kind == AttemptEventKind.Fire)
            {
                w.WriteNumber("angle", e.Value);
            }
            else if (e.Kind == AttemptEventKind.FrameLength)
            {
                w.WriteNumber("length", e.Value);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static AttemptRecord Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new AttemptFormatException("it does not hold one JSON object");
        }

        // The version comes before the other fields, so a file of another version is refused for
        // that, not for a field it lacks or spells differently.
        int version = Int(root, "version", 1, int.MaxValue);
        if (version != Version)
        {
            throw new AttemptFormatException(string.Create(CultureInfo.InvariantCulture, $"it is of version {version}, and this game reads version {Version}"));
        }

        string hash = Text(root, "levelHash");
        // Upper and lower case digits both pass, and the text is kept as it stands in the file.
        // Only its form is checked here, not whether it matches a level.
        if (hash.Length != 16 || !hash.All(Uri.IsHexDigit))
        {
            throw new AttemptFormatException("\"levelHash\" is not 16 hex digits");
        }

        var moves = new List<PlayedMove>();
        foreach (var move in Array(root, "moves"))
        {
            moves.Add(new PlayedMove(Float(move, "angle", -90f, 90f), Int(move, "remaining", 0, int.MaxValue)));
        }

        var events = new List<AttemptEvent>();
        long last = 0;
        foreach (var e in Array(root, "events"))
        {
            var kind = Named(KindNames, Text(e, "kind"), "kind");
            long frame = Int(e, "frame", 0, int.MaxValue);
            // Playback steps through the events once, in list order, so frames may repeat but not
            // go back. Frames 0, 120, 120 pass; with 0, 120, 119 two events are already in the
            // list at the third, so the message names event 3.
            if (frame < last)
            {
                throw new AttemptFormatException(string.Create(CultureInfo.InvariantCulture, $"event {events.Count + 1} comes at frame {frame}, before the one ahead of it"));
            }

            last = frame;
            // A missing field, or any value but true, means between frames and is no error.
            bool inFrame = e.TryGetProperty("inFrame", out var f) && f.ValueKind == JsonValueKind.True;
            float value = kind switch
            {
                AttemptEventKind.Fire => Float(e, "angle", -90f, 90f),
                AttemptEventKind.FrameLength => Float(e, "length", 1e-4f, 0.25f),
                _ => 0f,
            };
            events.Add(new AttemptEvent(kind, frame, inFrame, value));
        }

        // Only the presence of a start is checked, not its place, so a tilt may come before it.
        if (!events.Exists(e => e.Kind == AttemptEventKind.Start))
        {
            throw new AttemptFormatException("its events hold no start of play");
        }

        // The fields are read in the order written here, so the first bad one gives the reason.
        // "played" alone is optional and becomes empty text when missing or not a string.
        return new AttemptRecord
        {
            Level = Int(root, "level", 1, int.MaxValue),
            LevelHash = hash,
            Difficulty = Int(root, "difficulty", 1, int.MaxValue),
            Camera = Int(root, "camera", 0, 90),
            PreviousCamera = Int(root, "previousCamera", 0, 90),
            Theme = Int(root, "theme", 0, int.MaxValue),
            FrameLength = Float(root, "frameLength", 1e-4f, 0.25f),
            Played = root.TryGetProperty("played", out var played) && played.ValueKind == JsonValueKind.String ? played.GetString()! : "",
            Outcome = Named(OutcomeNames, Text(root, "result"), "result"),
            Moves = moves,
            Events = events,
        };
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object, and
    /// TryRead would not catch that exception. A bare 5 in "moves" is thus reported as "angle"
    /// missing.
    /// </summary>
    private static JsonElement Field(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var value)
            ? value
            : throw new AttemptFormatException($"\"{name}\" is missing");

    private static int Int(JsonElement obj, string name, int least, int most)
    {
        var value = Field(obj, name);
        // TryGetInt32 throws on a value that is not a number, so the kind is tested first; it
        // returns false for 1.5 or 3000000000. Both bounds are allowed values.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n) || n < least || n > most)
        {
            throw new AttemptFormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is not a whole number from {least} to {most}"));
        }

        return n;
    }

    private static float Float(JsonElement obj, string name, float least, float most)
    {
        var value = Field(obj, name);
        // A number too large for a float can come back as infinity instead of failing, hence the
        // finite test.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f) || f < least || f > most)
        {
            throw new AttemptFormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is not a number from {least} to {most}"));
        }

        return f;
    }

    private static string Text(JsonElement obj, string name)
    {
        var value = Field(obj, name);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new AttemptFormatException($"\"{name}\" is not text");
    }

    /// <summary>
    /// An empty list is accepted and simply yields nothing.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement obj, string name)
    {
        var value = Field(obj, name);
        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new AttemptFormatException($"\"{name}\" is not a list");
    }

    /// <summary>
    /// A value without a name is a mistake in the program, not in a file, so it throws a different
    /// exception, which passes out through Bytes or WriteTo.
    /// </summary>
    private static string NameOf<T>((T Value, string Name)[] names, T value)
        where T : struct, Enum
    {
        foreach (var (v, name) in names)
        {
            if (EqualityComparer<T>.Default.Equals(v, value))
            {
                return name;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(value), value, "no name in the replay file's format");
    }

    /// <summary>
    /// The comparison is exact, so "Won" is refused where "won" is known.
    /// </summary>
    private static T Named<T>((T Value, string Name)[] names, string name, string field)
    {
        foreach (var (v, n) in names)
        {
            if (n == name)
            {
                return v;
            }
        }

        throw new AttemptFormatException($"\"{field}\" is \"{Engine.Logging.DebugLog.Printable(name)}\", which this game does not know");
    }

    /// <summary>What is wrong with a replay file, in words for its one line.</summary>
    private sealed class AttemptFormatException : Exception
    {
        public AttemptFormatException(string message)
            : base(message)
        {
        }
    }
}
