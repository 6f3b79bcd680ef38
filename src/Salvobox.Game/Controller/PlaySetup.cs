using Salvobox.Game.Content;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;

namespace Salvobox.Game.Controller;

/// <summary>What the play scene hands the controller: its texts, world, sounds, screens, services and the run's two requests.</summary>
public sealed record PlaySetup(
    string LevelData,
    string ThemeData,
    PlayField Field,
    PlaySounds Sounds,
    PlayScreens Screens,
    AdManager Ads,
    LeaderboardManager Leaderboard,
    Action PlayAfterReload,
    Action QuitGame);
