using Salvobox.Game.Board;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Turn;
using Salvobox.Game.Wallet;

namespace Salvobox.Game.Boosters;

/// <summary>The boosters and what the loss offers: the blast, the second chance for gems or a video, the reset, and the debugger taps.</summary>
public sealed class BoosterShop
{
    public const int DebuggerTaps = 10;

    private readonly PlayContext context;
    private readonly PlayScreens screens;
    private readonly PlaySounds sounds;
    private readonly TurnMachine machine;
    private readonly TurnCycle turn;
    private readonly Aim aim;
    private readonly PlayBoard board;
    private readonly GemWallet wallet;
    private readonly LevelAttempt attempt;
    private readonly AdManager ads;

    public BoosterShop(PlayContext context, PlayScreens screens, PlaySounds sounds, TurnMachine machine, TurnCycle turn, Aim aim, PlayBoard board, GemWallet wallet, LevelAttempt attempt, AdManager ads)
    {
        this.context = context;
        this.screens = screens;
        this.sounds = sounds;
        this.machine = machine;
        this.turn = turn;
        this.aim = aim;
        this.board = board;
        this.wallet = wallet;
        this.attempt = attempt;
        this.ads = ads;
    }

    /// <summary>1 while a rewarded video for a second chance is pending.</summary>
    public int VideoReward { get; private set; }

    /// <summary>Taps on the level label towards the hidden advert debugger.</summary>
    public int OpenAdTestSuite { get; private set; }

    /// <summary>"freeblast" holds one more than the free blasts left, so a blast is free from 2 up.</summary>
    public static bool HasFreeBlast(int freeblast) => freeblast >= 2;

    /// <summary>What the blast button says it costs.</summary>
    public string BlastCostText => HasFreeBlast(context.Store.GetInt(PlayerKeys.FreeBlast)) ? "free" : NumberText.Of(GemWallet.BlastPrice);

    public void ToggleBlastGem()
    {
        aim.Cancel();
        var store = context.Store;
        int free = store.GetInt(PlayerKeys.FreeBlast);
        if (HasFreeBlast(free))
        {
            store.SetInt(PlayerKeys.FreeBlast, free - 1);
            store.Save();
            if (!HasFreeBlast(free - 1))
            {
                screens.PlayHud.BlastCost.Text = NumberText.Of(GemWallet.BlastPrice);
            }

            board.BreakBottomRows();
        }
        else if (wallet.TrySpendGems(GemWallet.BlastPrice))
        {
            store.Save();
            board.BreakBottomRows();
        }

        FeatureClick();
    }

    public void ToggleSaveGem()
    {
        if (wallet.TrySpendGems(GemWallet.SecondChancePrice))
        {
            context.Store.Save();
            turn.ContinueGame();
        }

        FeatureClick();
    }

    public void ToggleSaveVideo()
    {
        VideoReward = 1;
        sounds.Feature.Play();
        ads.ShowRewardAd();
        context.Services.Haptics.SelectionChange();
    }

    /// <summary>
    /// The advert's reward: the second chance, but only while the level is lost and not yet continued, so a
    /// reward that arrives late or twice never pushes a running board back again.
    /// </summary>
    public void PresentReward()
    {
        if (VideoReward == 1 && machine.State == TurnMachine.StateLost && !machine.SecondChanceUsed)
        {
            turn.ContinueGame();
        }

        VideoReward = 0;
    }

    /// <summary>Starts the level afresh; an unfinished first play counts as lost for the difficulty.</summary>
    public void ToggleReset()
    {
        context.Services.Haptics.SelectionChange();
        if (!machine.Won)
        {
            if (attempt.LevelFirstPlay)
            {
                context.Store.SetInt(PlayerKeys.PreviousResult, -1);
            }

            context.Store.Save();
        }

        context.Engine.ReloadScene();
    }

    public void ToggleMediationCheck()
    {
        OpenAdTestSuite++;
        if (OpenAdTestSuite >= DebuggerTaps)
        {
            ads.ShowMediationDebugger();
        }
    }

    private void FeatureClick()
    {
        sounds.Feature.Play();
        context.Services.Haptics.SelectionChange();
    }
}
