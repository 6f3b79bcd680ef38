using Salvobox.Game.Content;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Speed;

namespace Salvobox.Game.Controller;

/// <summary>What the play scene hands the controller: its texts, world, sounds, screens, services, the run's play speed and its requests (play at once, quit, a replay).</summary>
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
    ReplayRequest Replay);
