namespace Salvobox.Game.Controller;

/// <summary>Spending gems: the blast booster, the second chance, the video reward, the reset and the debugger taps.</summary>
public sealed partial class GameManager
{
    public const int BlastPrice = 100;
    public const int SecondChancePrice = 200;
    public const int DebuggerTaps = 10;

    public void ToggleBlastGem()
    {
        touched = 0;
        if (control_bar != null)
        {
            control_bar.Value = 0f;
        }

        Aims?.SetActive(false);
        int free = Store.GetInt(PlayerKeys.FreeBlast);
        if (HasFreeBlast(free))
        {
            Store.SetInt(PlayerKeys.FreeBlast, free - 1);
            Store.Save();
            if (!HasFreeBlast(free - 1) && l_blastcost != null)
            {
                l_blastcost.Text = NumberText.Of(BlastPrice);
            }

            break_bottom_rows();
        }
        else if (TrySpendGems(BlastPrice))
        {
            Store.Save();
            break_bottom_rows();
        }

        s_featureButton?.Play();
        Services.Haptics.SelectionChange();
    }

    /// <summary>"freeblast" holds one more than the free blasts left, so a blast is free from 2 up.</summary>
    public static bool HasFreeBlast(int freeblast) => freeblast >= 2;

    public void ToggleSaveGem()
    {
        if (TrySpendGems(SecondChancePrice))
        {
            Store.Save();
            continue_game();
        }

        s_featureButton?.Play();
        Services.Haptics.SelectionChange();
    }

    public void ToggleSaveVideo()
    {
        video_reward = 1;
        s_featureButton?.Play();
        adManager?.ShowRewardAd();
        Services.Haptics.SelectionChange();
    }

    /// <summary>
    /// The advert's reward: the second chance, but only while the level is lost and not yet continued, so a
    /// reward that arrives late or twice never pushes a running board back again.
    /// </summary>
    public void PresentReward()
    {
        if (video_reward == 1 && state == StateLost && game_continued == 0)
        {
            continue_game();
        }

        video_reward = 0;
    }

    public void ToggleReset()
    {
        Services.Haptics.SelectionChange();
        if (!level_complete)
        {
            if (level_first_play)
            {
                Store.SetInt(PlayerKeys.PreviousResult, -1);
            }

            Store.Save();
        }

        NewGame();
    }

    public void ToggleMediationCheck()
    {
        open_ad_test_suite++;
        if (open_ad_test_suite >= DebuggerTaps)
        {
            adManager?.ShowMediationDebugger();
        }
    }

    public void ToggleLeaderboard()
    {
        Services.Leaderboards.ShowLeaderboard();
        Services.Haptics.SelectionChange();
        s_button?.Play();
    }
}
