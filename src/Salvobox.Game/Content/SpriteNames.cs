/*
 * Sprite keys are compile-time strings, so a control picks an icon by constant and no image is
 * loaded here. All is typed out by hand rather than gathered by reflection: a new constant must be
 * added there too, or code that walks the list misses it. Its read-only wrapper keeps callers from
 * changing the shared list.
 */
namespace Salvobox.Game.Content;

/// <summary>
/// The names of the icons the game's controls show. The desktop's icon painter draws one recipe per name;
/// a test holds the two lists together.
/// </summary>
public static class SpriteNames
{
    public const string Play = "play";
    public const string Settings = "settings";
    public const string Theme = "theme";
    /// <summary>
    /// UiBuilder.Button makes the icon a button's first child so that a switch can swap its sprite,
    /// which takes one name per state.
    /// </summary>
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VibeOn = "vibe_on";
    public const string VibeOff = "vibe_off";
    public const string LightDark = "light_dark";
    public const string LightBright = "light_bright";
    public const string Leaderboard = "leaderboard";
    public const string Angle = "angle";
    public const string Blast = "blast";
    public const string Recall = "recall";
    public const string Reset = "reset";
    public const string Next = "next";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Back = "back";
    public const string Check = "check";
    public const string Gem = "gem";
    public const string Video = "video";
    public const string Hand = "hand";
    public const string Star = "star";
    /// <summary>
    /// SoundNames.Warning holds the same string, but the two lists are separate, so the names do
    /// not clash.
    /// </summary>
    public const string Warning = "warning";
    public const string Close = "close";
    public const string Skip = "skip";
    public const string Pause = "pause";
    public const string FastForward = "fast_forward";
    public const string Map = "map";
    public const string Stats = "stats";

    /// <summary>Every sprite name, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly(
    [
        Play, Settings, Theme, SoundOn, SoundOff, VibeOn, VibeOff, LightDark, LightBright, Leaderboard, Angle,
        Blast, Recall, Reset, Next, ArrowLeft, ArrowRight, Back, Check, Gem, Video, Hand, Star, Warning, Close, Skip, Pause,
        FastForward, Map, Stats,
    ]);
}
