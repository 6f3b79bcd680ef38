using Salvobox.Game.Content;
using Salvobox.Game.Recording;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Controller;

/// <summary>
/// What the play scene hands the controller: its texts, world, sounds, screens, services, the run's play speed,
/// its requests (play at once, quit, a replay of a won level) and where its attempt is kept and a replay is watched from the map (null: nowhere, a try).
/// </summary>
public sealed record PlaySetup(
    string LevelData,
    string ThemeData,
    PlayField Field,
    PlaySounds Sounds,
    PlayScreens Screens,
    AdManager Ads,
    LeaderboardManager Leaderboard,
    PlaySpeed Speed,
    Action PlayAfterReload,
    Action QuitGame,
    ReplayRequest Replay,
    RecordedAttempts? Attempts,
    ReplayWatch? Watch);
