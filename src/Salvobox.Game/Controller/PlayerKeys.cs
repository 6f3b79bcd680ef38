using System.Globalization;

namespace Salvobox.Game.Controller;

/// <summary>
/// The keys of the stored player data, all 32-bit integers; a key never written reads 0. Switches store 1
/// for on and -1 for off, and any value of 0 or more counts as on.
/// </summary>
public static class PlayerKeys
{
    /// <summary>The level to play next, 1 or more.</summary>
    public const string Level = "level";

    /// <summary>The selected theme, a 1-based line of the theme text.</summary>
    public const string Theme = "theme";

    public const string Gem = "gem";

    /// <summary>One more than the free blasts left: <see cref="FreeBlastsAtStart"/> means two free blasts, 1 none.</summary>
    public const string FreeBlast = "freeblast";

    public const string Vibe = "vibe";

    /// <summary>The master switch over every sound, on or off; the volumes below play under it.</summary>
    public const string Sound = "sound";

    /// <summary>The UI size in percent (90, 100, 125 or 150); 0, as in files from before the setting, is 100.</summary>
    public const string UiSize = "ui_size";

    /// <summary>
    /// The effects' volume in percent, stored as the percent plus one: 1 is silent, 101 full, and a file from
    /// before the volumes (no key, so 0) plays at full volume. See <see cref="VolumePercent"/>.
    /// </summary>
    public const string EffectsVolume = "effects_volume";

    /// <summary>The music's volume, stored as <see cref="EffectsVolume"/> is.</summary>
    public const string MusicVolume = "music_volume";

    /// <summary>The box's colour scheme: 1 dark, -1 bright.</summary>
    public const string Light = "light";

    /// <summary>The camera tilt in degrees, 20, 30 or 45; <see cref="FlatAngle"/> stands for a tilt of 0.</summary>
    public const string Angle = "angle";

    /// <summary>The tilt before the last change, coded as <see cref="Angle"/>.</summary>
    public const string PrevAngle = "prev_angle";

    public const string SessionCount = "session_count";

    public const string TotalFirstPlay = "total_first_play";

    /// <summary>The adaptive difficulty; 10000 stands for a factor of 1.</summary>
    public const string DifficultyAdjust = "difficulty_adjust";

    /// <summary>1 if the latest first play was won without the second chance, -1 if not.</summary>
    public const string PreviousResult = "previous_result";

    private const string LevelDifficultyStem = "lvldiff";
    private const string LevelAttemptsStem = "lvl_att";
    private const string LevelBestStem = "lvl_best";

    // Counted over the player's whole play; files from before the stats lack them and count from 0.

    /// <summary>Levels won, each once: a replay's win is not counted.</summary>
    public const string LevelsWon = "stat_won";

    /// <summary>Levels won at their first attempt.</summary>
    public const string FirstTryWins = "stat_first_try";

    public const string BallsFired = "stat_balls";

    /// <summary>Blocks broken by the balls.</summary>
    public const string BlocksBroken = "stat_blocks";

    public const string GemsEarned = "stat_gems_earned";

    public const string GemsSpent = "stat_gems_spent";

    /// <summary>Whole seconds of play (aiming, a volley, the board moving), on the real clock.</summary>
    public const string SecondsPlayed = "stat_seconds";

    /// <summary>The key bound to a play action: 0 (never set) its default key, -1 none, else the key's number plus one.</summary>
    public const string KeyAimLeft = "key_aim_left";
    public const string KeyAimRight = "key_aim_right";
    public const string KeyFire = "key_fire";
    public const string KeyRecall = "key_recall";
    public const string KeyBlast = "key_blast";
    public const string KeyTilt = "key_tilt";
    public const string KeyFastForward = "key_fastforward";
    public const string KeyPause = "key_pause";

    /// <summary>"freeblast" of a new player: two free blasts.</summary>
    public const int FreeBlastsAtStart = 3;

    /// <summary>A stored tilt of 0 would read as never set, so a flat view is stored as 1.</summary>
    public const int FlatAngle = 1;

    /// <summary>The percent a stored volume means: missing (0) or anything below reads as full, above full as full.</summary>
    public static int VolumePercent(int stored) => stored <= 0 ? 100 : Math.Min(stored - 1, 100);

    /// <summary>The stored form of a volume in percent, clamped to 0-100.</summary>
    public static int StoredVolume(int percent) => Math.Clamp(percent, 0, 100) + 1;

    /// <summary>1 when theme N is owned.</summary>
    public static string ThemeOwned(int theme) => Theme + theme.ToString(CultureInfo.InvariantCulture);

    /// <summary>The adaptive difficulty recorded at level N's first play; 0 while it has had none.</summary>
    public static string LevelDifficulty(int level) => Kept(DifficultyKeys, LevelDifficultyStem, level);

    /// <summary>Attempts at level N before and including its win; replays do not count.</summary>
    public static string LevelAttempts(int level) => Kept(AttemptKeys, LevelAttemptsStem, level);

    /// <summary>The fewest volleys level N was won in, replays included; 0 while it has no win on record.</summary>
    public static string LevelBest(int level) => Kept(BestKeys, LevelBestStem, level);

    /// <summary>Makes level N's keys now (the level is being built), so that its play makes none.</summary>
    public static void PrepareLevel(int level)
    {
        _ = LevelDifficulty(level);
        _ = LevelAttempts(level);
        _ = LevelBest(level);
    }

    // The per-level keys of the first levels, each made once: play writes them at a fire, a start and a win.
    private const int KeptLevels = 4096;
    private static readonly string?[] DifficultyKeys = new string?[KeptLevels];
    private static readonly string?[] AttemptKeys = new string?[KeptLevels];
    private static readonly string?[] BestKeys = new string?[KeptLevels];

    private static string Kept(string?[] keys, string stem, int level) =>
        level >= 0 && level < KeptLevels
            ? keys[level] ??= stem + level.ToString(CultureInfo.InvariantCulture)
            : stem + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="keys"/> (those of a stored file) name any player key but "session_count": signs of earlier play.</summary>
    public static bool ShowPlay(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (string key in keys)
        {
            if (key != SessionCount && IsPlayerKey(key))
            {
                return true;
            }
        }

        return false;
    }

    private static readonly HashSet<string> Fixed = new(StringComparer.Ordinal)
    {
        Level, Theme, Gem, FreeBlast, Vibe, Sound, EffectsVolume, MusicVolume, Light, Angle, PrevAngle, SessionCount, TotalFirstPlay, DifficultyAdjust, PreviousResult, UiSize,
        LevelsWon, FirstTryWins, BallsFired, BlocksBroken, GemsEarned, GemsSpent, SecondsPlayed,
    };

    private static bool IsPlayerKey(string key) =>
        Fixed.Contains(key) || NumberedKey(key, Theme) || NumberedKey(key, LevelDifficultyStem)
        || NumberedKey(key, LevelAttemptsStem) || NumberedKey(key, LevelBestStem);

    private static bool NumberedKey(string key, string stem) =>
        key.Length > stem.Length && key.StartsWith(stem, StringComparison.Ordinal) && key.AsSpan(stem.Length).IndexOfAnyExceptInRange('0', '9') < 0;
}
