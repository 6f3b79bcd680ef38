using Salvobox.Engine;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Recording;

/// <summary>
/// A recorded attempt watched from the level map, as <c>--replay</c> plays one in the window: the map asks,
/// the next load of the play scene plays it with the same <see cref="AttemptPlayback"/> on player data of its
/// own in memory, seeded from the record, with the outside services' reports held back (<see cref="QuietReports"/>); a while after its end, or when the player leaves, the load after
/// it puts the player's data back (never written meanwhile) and opens the map again. It lives for the run.
/// </summary>
public sealed class ReplayWatch
{
    /// <summary>Game frames the replay's last screen stays up before the map comes back: two seconds.</summary>
    public const int HoldFrames = 120;

    private readonly RecordedAttempts attempts;
    private AttemptRecord? asked;
    private PreferenceStore? playerData;
    private (IProgressionAnalytics Progression, IEventAnalytics Events, ILeaderboards Leaderboards, IRatingPrompt RatingPrompt)? reports;
    private int held;

    public ReplayWatch(RecordedAttempts attempts) => this.attempts = attempts;

    /// <summary>The level of the replay watched last, which the map chooses again on the way back.</summary>
    public int Level { get; private set; }

    /// <summary>A replay from the map is on screen (or its last screen is).</summary>
    public bool IsWatching => playerData != null;

    /// <summary>The player's own data, put aside while a replay is watched; null otherwise.</summary>
    public PreferenceStore? PlayerData => playerData;

    /// <summary>This load of the play scene comes back from a replay: the player's session goes on, uncounted.</summary>
    public bool CameBack { get; private set; }

    /// <summary>The newest won or lost attempt at a level, which the map offers to watch.</summary>
    public AttemptRecord? NewestEnded(int level) => attempts.NewestEnded(level);

    /// <summary>Asks for the record to be watched at the next load of the play scene.</summary>
    public void Ask(AttemptRecord record) => asked = record;

    /// <summary>
    /// The play scene is being built: a replay asked for starts on data of its own; the load after one puts
    /// the player's data back. Says whether this load comes back from a replay (the map opens again).
    /// </summary>
    public bool OnSceneLoad(GameEngine engine)
    {
        CameBack = false;
        if (asked is { } record && playerData == null)
        {
            asked = null;
            held = 0;
            Level = record.Level;
            playerData = engine.ReplaceStore(DataOf(record));
            attempts.Watch(new AttemptPlayback(record, TextWriter.Null, watched: true));
            Quiet(engine.Services);
            return false;
        }

        if (playerData != null)
        {
            engine.ReplaceStore(playerData);
            playerData = null;
            Restore(engine.Services);
            attempts.Watch(null);
            CameBack = true;
            return true;
        }

        return false;
    }

    /// <summary>After each frame: once the replay's last screen has stood a while, the map comes back.</summary>
    public void AfterFrame(GameEngine engine)
    {
        if (IsWatching && attempts.Playback is { Finished: true } && ++held == HoldFrames)
        {
            engine.ReloadScene();
        }
    }

    /// <summary>The player leaves the replay: the map comes back at the next frame.</summary>
    public void Leave(GameEngine engine)
    {
        if (IsWatching)
        {
            engine.ReloadScene();
        }
    }

    private void Quiet(ServiceRegistry services)
    {
        reports = (services.Progression, services.Events, services.Leaderboards, services.RatingPrompt);
        var quiet = new QuietReports(services.Leaderboards);
        services.Progression = quiet;
        services.Events = quiet;
        services.Leaderboards = quiet;
        services.RatingPrompt = quiet;
    }

    private void Restore(ServiceRegistry services)
    {
        if (reports is { } real)
        {
            (services.Progression, services.Events, services.Leaderboards, services.RatingPrompt) = real;
            reports = null;
        }
    }

    /// <summary>The player data a replay's board and camera are built from, as they were at its start; nothing else of anyone's.</summary>
    public static PreferenceStore DataOf(AttemptRecord record)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PlayerKeys.Level, record.Level);
        store.SetInt(PlayerKeys.DifficultyAdjust, record.Difficulty);
        store.SetInt(PlayerKeys.LevelDifficulty(record.Level), record.Difficulty);
        store.SetInt(PlayerKeys.Angle, record.Camera);
        store.SetInt(PlayerKeys.PrevAngle, record.PreviousCamera);
        if (record.Theme > 0)
        {
            store.SetInt(PlayerKeys.Theme, record.Theme);
            store.SetInt(PlayerKeys.ThemeOwned(record.Theme), 1);
        }

        return store;
    }
}
