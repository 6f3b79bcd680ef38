using Salvobox.Engine.Scene;

namespace Salvobox.Game.Services;

/// <summary>Signs the player in to the leaderboards whenever the play scene loads.</summary>
public sealed class LeaderboardManager : Behaviour
{
    public bool loginSuccessful;
    public string leaderboardIDTopLevel = "voxelpeak_toplevel";
    public string leaderboardIDTopScore = "pillarhit_bestscore";

    public override void OnCreate() => AuthenticateUser();

    public void AuthenticateUser()
    {
        Scene.Engine.Services.Leaderboards.Authenticate(Scene.Engine.ServiceCallbacks.OnLoop<bool>(success =>
        {
            if (success)
            {
                loginSuccessful = true;
                Scene.Engine.Log.Write("QV-Leaderboard-Authentication Success");
            }
            else
            {
                Scene.Engine.Log.Write("QV-Leaderboard-Authentication Failed!");
            }
        }));
    }

    /// <summary>Posts the reached level to the top-level board; board 1 is the only one the game uses.</summary>
    public void PostScoreOnLeaderBoard(int myScore, int board)
    {
        if (board == 1)
        {
            Scene.Engine.Services.Leaderboards.ReportScore(leaderboardIDTopLevel, myScore);
        }
    }
}
