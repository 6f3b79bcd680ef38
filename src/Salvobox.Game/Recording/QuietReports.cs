using Salvobox.Engine.Services;

namespace Salvobox.Game.Recording;

/// <summary>
/// The outside services' reports while a replay is watched from the map: nobody is playing, so no level start,
/// progression, score or rating prompt goes out; the leaderboards still open and sign in through the real service.
/// </summary>
public sealed class QuietReports : IProgressionAnalytics, IEventAnalytics, ILeaderboards, IRatingPrompt
{
    private readonly ILeaderboards leaderboards;

    public QuietReports(ILeaderboards leaderboards) => this.leaderboards = leaderboards;

    public void Initialize()
    {
    }

    public void Progression(ProgressionStatus status, string first, string second, string third, int? score = null)
    {
    }

    public void LevelStart()
    {
    }

    public void Authenticate(Action<bool> callback) => leaderboards.Authenticate(callback);

    public void ShowLeaderboard() => leaderboards.ShowLeaderboard();

    public void ReportScore(string board, int score)
    {
    }

    public void Show()
    {
    }
}
