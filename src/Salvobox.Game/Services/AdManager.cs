using Salvobox.Engine.Scene;

namespace Salvobox.Game.Services;

/// <summary>The game's layer over the rewarded-advert service.</summary>
public sealed class AdManager : Behaviour
{
    public string adUnitIdReward = "";
    public int retryAttemptReward;
    public bool giveRewardOnClose;
    public bool initial_load;

    public override void OnCreate() => adUnitIdReward = Scene.Engine.Services.Settings.RewardedAdUnitId;

    /// <summary>Shows a loaded rewarded advert; with none loaded, nothing happens.</summary>
    public void ShowRewardAd()
    {
    }

    public void ShowMediationDebugger()
    {
    }
}
