using Salvobox.Game.Board;
using Salvobox.Game.Confirm;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Recording;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Turn;
using Salvobox.Game.Wallet;

namespace Salvobox.Game.Boosters;

/// <summary>The boosters and what the loss offers: the blast, the second chance for gems or a video, the reset (asked first), and the debugger taps.</summary>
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
    private readonly Confirmation confirmation;
    private readonly Action reset;
    private readonly AttemptRecorder recorder;

    public BoosterShop(PlayContext context, PlayScreens screens, PlaySounds sounds, TurnMachine machine, TurnCycle turn, Aim aim, PlayBoard board, GemWallet wallet, LevelAttempt attempt, AdManager ads, Confirmation confirmation, AttemptRecorder recorder)
    {
        this.recorder = recorder;
        this.confirmation = confirmation;
        reset = ToggleReset;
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

    /// <summary>What the blast button says it costs: how many are free while any are ("2 free"), else the price.</summary>
    public string BlastCostText => BlastCost(context.Store.GetInt(PlayerKeys.FreeBlast));

    public static string BlastCost(int freeblast) =>
        HasFreeBlast(freeblast) ? NumberText.Of(freeblast - 1) + " free" : NumberText.Of(GemWallet.BlastPrice);

    /// <summary>The same level's restart, as the reset button and the pause ask it.</summary>
    public ConfirmQuestion RestartQuestion => new(
        "RESTART LEVEL?",
        attempt.LevelFirstPlay && !machine.Won ? "The level starts again.\nThis first try counts as lost." : "The level starts again\nfrom its first move.",
        "RESTART");

    public void ToggleBlastGem()
    {
        aim.Cancel();
        var store = context.Store;
        int free = store.GetInt(PlayerKeys.FreeBlast);
        if (HasFreeBlast(free))
        {
            store.SetInt(PlayerKeys.FreeBlast, free - 1);
            store.Save();
            screens.PlayHud.BlastCost.Text = BlastCost(free - 1);
            Blast();
        }
        else if (wallet.TrySpendGems(GemWallet.BlastPrice))
        {
            store.Save();
            Blast();
        }

        FeatureClick();
    }

    /// <summary>The blast itself, once paid for: the nearest rows break. A replay plays it without the payment.</summary>
    public void Blast()
    {
        aim.Cancel();
        recorder.Blasted();
        board.BreakBottomRows();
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

    /// <summary>The reset button: asks first, and starts the level afresh only on the confirming press.</summary>
    public void AskReset()
    {
        sounds.Button.Play();
        context.Services.Haptics.SelectionChange();
        confirmation.Ask(RestartQuestion, reset);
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
