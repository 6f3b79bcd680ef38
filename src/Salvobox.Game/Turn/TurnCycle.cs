using System.Globalization;
using System.Numerics;
using Salvobox.Engine.Physics;
using Salvobox.Engine.Services;
using Salvobox.Engine.Timing;
using Salvobox.Game.Board;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Recording;
using Salvobox.Game.Screens;
using Salvobox.Game.Services;
using Salvobox.Game.Speed;
using Salvobox.Game.Stats;
using Salvobox.Game.Wallet;

namespace Salvobox.Game.Turn;

/// <summary>
/// One attempt's turns: the play button and the camera tilt, the volley and its speed-up, the recall, the
/// end of a move, the win poll, the loss and the second chance. The phase itself is the <see cref="TurnMachine"/>'s.
/// </summary>
public sealed class TurnCycle
{
    public const float LaunchImpulse = 30f;

    /// <summary>The attempt's second volley updates the adaptive difficulty: a level won with one never does.</summary>
    public const int DifficultyShot = 2;

    private static readonly int[] RatingLevels = { 4, 19, 49, 99 };

    private readonly PlayContext context;
    private readonly PlayField field;
    private readonly PlaySounds sounds;
    private readonly PlayScreens screens;
    private readonly TurnMachine machine;
    private readonly PlayBoard board;
    private readonly Aim aim;
    private readonly GemWallet wallet;
    private readonly LevelAttempt attempt;
    private readonly Settings.SettingsPanel settings;
    private readonly PlayerStats stats;
    private readonly LeaderboardManager leaderboard;
    private readonly AttemptRecorder recorder;

    /// <summary>Counts the ends of moves, so that a volley knows whether its own move has already ended.</summary>
    private int movesEnded;

    /// <summary>Set when a recall came while the camera was tilting: the move ends when the tilt does.</summary>
    private bool endMoveAfterTilt;

    /// <summary>The level just won is one after which the player is asked for a rating.</summary>
    private bool ratingDue;

    public TurnCycle(PlayContext context, PlayField field, PlaySounds sounds, PlayScreens screens, TurnMachine machine, PlayBoard board, Aim aim, GemWallet wallet, LevelAttempt attempt, Settings.SettingsPanel settings, PlayerStats stats, LeaderboardManager leaderboard, AttemptRecorder recorder)
    {
        this.recorder = recorder;
        this.stats = stats;
        this.context = context;
        this.field = field;
        this.sounds = sounds;
        this.screens = screens;
        this.machine = machine;
        this.board = board;
        this.aim = aim;
        this.wallet = wallet;
        this.attempt = attempt;
        this.settings = settings;
        this.leaderboard = leaderboard;
        machine.On(TurnPhase.LostOffer, () => ShowLoss(screens.LossOffer), null);
        machine.On(TurnPhase.Lost, () => ShowLoss(screens.FinalLoss), null);
    }

    /// <summary>Balls in a volley.</summary>
    public int TotalBallCount { get; private set; } = 50;

    /// <summary>Balls still to fire in this volley.</summary>
    public int BallCount { get; private set; } = 50;

    /// <summary>Balls of this volley back at the launch line.</summary>
    public int BallBack { get; private set; }

    public float ShootDelay { get; } = 0.1f;

    private const string BallTemplate = "Prefabs/Ball";

    private string? levelName;

    /// <summary>The next volley's launch point; below the board until a ball has put it this move.</summary>
    public Vector3 NewBallPos { get; private set; }

    public SequenceHandle? Volley { get; private set; }

    public SequenceHandle? SpeedUp { get; private set; }

    public SequenceHandle? WinPoll { get; private set; }

    /// <summary>Volleys fired in this attempt.</summary>
    public int GameShot { get; private set; }

    /// <summary>"level" followed by the level number, as the progression reports name it.</summary>
    /// <remarks>Made once (with the level, see <see cref="KeepSparesForPlay"/>): the start and the win report it.</remarks>
    private string LevelName => levelName ??= "level" + attempt.LevelId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets how many balls a volley has and how many are left to fire (a scene's or a test's own count).</summary>
    public void SetBalls(int total, int left)
    {
        TotalBallCount = total;
        BallCount = left;
    }

    /// <summary>A ball has come home; the last of the volley ends the move.</summary>
    public void SetBallsBack(int back) => BallBack = back;

    /// <summary>Starts a move's launch point afresh, as a volley does: the next ball home places it.</summary>
    public void ForgetLaunchPoint() => NewBallPos = new Vector3(-10f, -10f, -10f);

    public void StartGame()
    {
        recorder.Began();
        // A replay is no progress: it reports nothing.
        if (!attempt.IsReplay)
        {
            context.Services.Progression.Progression(ProgressionStatus.Start, "Game", "Normal", LevelName);
        }

        stats.AttemptStarted(attempt);
        Click();
        context.Engine.Audio.Music = Content.MusicNames.ForLevel(attempt.LevelId);
        context.Launch(Tilt(true));
        screens.StartMenu.Hide();
        screens.Settings.Hide();
        screens.PlayHud.Show();
        WinPoll = context.Restart(WinPoll, PollWin());
        Volley ??= context.Create(ShootBalls());
        SpeedUp ??= context.Create(SpeedUpPhysics());
        if (attempt.LevelId == 1)
        {
            screens.HelpHand.SetActive(true);
        }
    }

    /// <summary>Locks input and fires the volley along the aim: the end of a drag, or the fire key.</summary>
    public void Fire()
    {
        recorder.Fired(aim.Angle);
        machine.Fire();
        aim.Release();
        field.Warnings.SetActive(false);
        var hud = screens.PlayHud;
        hud.ControlBar.Owner.SetActive(false);
        hud.LessBlocks.SetActive(false);
        hud.MoreBalls.SetActive(false);
        hud.ShowVolleyControls();

        SpeedUp = context.Restart(SpeedUp, SpeedUpPhysics());
        Volley = context.Restart(Volley, ShootBalls());

        GameShot++;
        if (GameShot == DifficultyShot)
        {
            attempt.AdjustDifficulty();
        }
    }

    /// <summary>
    /// What play starts made with the level: a volley's balls (balls home are used again), their sequences, and
    /// the volley's, the speed-up's and the win watch's sequences on the handles they are started on each time.
    /// </summary>
    public void KeepSparesForPlay()
    {
        context.Scene.KeepSpares(BallTemplate, TotalBallCount);
        _ = LevelName;
        var sequences = context.Scene.Sequences;
        BallManager.KeepSpareSequences(sequences, TotalBallCount);
        Volley ??= context.Create(ShootBalls());
        SpeedUp ??= context.Create(SpeedUpPhysics());
        WinPoll ??= context.Create(PollWin());
        // One more of each than the handles hold: a new one is taken before the old one goes back.
        sequences.KeepSpare<VolleyFiring>(1);
        sequences.KeepSpare<SpeedUpStages>(1);
        sequences.KeepSpare<WinWatch>(1);
        sequences.KeepSpare<CameraTilt>(2);
        sequences.KeepSpare<WinShowing>(1);
    }

    /// <summary>Fires the volley's balls one by one along the aim, then hides the end marker unless the move has already ended.</summary>
    public IEnumerator<Wait> ShootBalls() => context.Take<VolleyFiring>().For(this);

    /// <summary>The volley's speed-up, stage by stage.</summary>
    public IEnumerator<Wait> SpeedUpPhysics() => context.Take<SpeedUpStages>().For(this);

    private void FireBall(int ball)
    {
        var b = context.Scene.Instantiate(BallTemplate, field.BallEndMarker.Position);
        float t = MathF.Tan(aim.Angle * MathF.PI / 180f);
        float c = LaunchImpulse / MathF.Sqrt(1f + t * t);
        b.GetComponent<RigidBody>()?.AddImpulse(new Vector3(t * c, 0f, c));
        stats.BallFired();
        BallCount--;
        ShowBallCount();
        if (ball % 2 == 0)
        {
            context.Services.Haptics.LightImpact();
            sounds.Shoot.Play();
        }
    }

    /// <summary>
    /// The fast-forward control (its button, F, or any other key bound to it): 1x, 2x, 3x and round again, while
    /// a volley is out and the game is not paused. The end of the move puts it back to 1x.
    /// </summary>
    public void ToggleFastForward()
    {
        var hud = screens.PlayHud;
        if (machine.Paused || !hud.FastForward.ActiveInHierarchy)
        {
            return;
        }

        Click();
        hud.ShowFastForward(context.Speed.CycleFastForward());
    }

    /// <summary>The player calls the volley back (its button, a key, an automatic player).</summary>
    public void RecallBalls()
    {
        recorder.Recalled();
        TakeBallsBack();
    }

    /// <summary>Ends the volley at once: the balls go home and the move ends (a recall, a win).</summary>
    private void TakeBallsBack()
    {
        machine.Recall();
        Volley?.Stop();
        SpeedUp?.Stop();
        context.Speed.EndMove();
        screens.PlayHud.ShowFastForward(context.Speed.FastForward);
        PlaceLaunchPoint(field.BallEndMarker.Position);
        if (machine.State == TurnMachine.StatePlaying)
        {
            EndMove();
        }
        else if (machine.Tilting && machine.InputLocked && !machine.Won)
        {
            // The camera is tilting in the middle of a volley; the move ends as soon as the tilt does.
            endMoveAfterTilt = true;
        }

        Click();
    }

    /// <summary>
    /// Puts the next move's launch point at <paramref name="at"/> and shows its marker there, unless a ball has
    /// already put it this move (until then the point sits below the board).
    /// </summary>
    public void PlaceLaunchPoint(Vector3 at)
    {
        if (NewBallPos.Y > -10f)
        {
            return;
        }

        NewBallPos = at;
        field.BallMarker.Position = at;
        field.BallMarker.SetActive(true);
    }

    public void EndMove()
    {
        movesEnded++;
        SpeedUp?.Stop();
        context.Speed.EndMove();
        field.BallEndMarker.Position = field.BallMarker.Position;
        BallCount = TotalBallCount;
        BallBack = 0;
        ShowBallCount();
        field.BallEndMarker.SetActive(true);
        field.BallMarker.SetActive(false);
        screens.PlayHud.ControlBar.Owner.SetActive(true);
        screens.PlayHud.HideVolleyControls();
        machine.EndMove();
        board.Advance();
        context.Launch(settings.ShiftLight());
    }

    /// <summary>Looks for the win every 0.2 s of game time: the board emptied while the game is neither paused nor lost.</summary>
    public IEnumerator<Wait> PollWin() => context.Take<WinWatch>().For(this);

    /// <summary>A lost level is not won by its board emptying until it is continued.</summary>
    private bool WonNow() => !machine.Paused && machine.State != TurnMachine.StateLost && !board.AnyStackLeft();

    /// <summary>The camera tilts to a new angle (the play button's first tilt starts from flat).</summary>
    public void ToggleAngle()
    {
        recorder.Tilted();
        aim.Cancel();
        var store = context.Store;
        int old = store.GetInt(PlayerKeys.Angle);
        int next = old switch
        {
            20 => 30,
            30 => 45,
            45 => PlayerKeys.FlatAngle,
            _ => 20,
        };
        store.SetInt(PlayerKeys.Angle, next);
        store.SetInt(PlayerKeys.PrevAngle, old is 20 or 30 or 45 ? old : PlayerKeys.FlatAngle);
        store.Save();
        Click();
        context.Launch(Tilt(false));
    }

    /// <summary>The camera tilts from the previous angle to the stored one over 21 steps, then the win effect is placed.</summary>
    public IEnumerator<Wait> Tilt(bool initial) => context.Take<CameraTilt>().For(this, initial);

    /// <summary>The tilt's end: the win effect placed for the new angle, and a move held back by the tilt ended.</summary>
    private void EndTilt(int angle, bool phoneShape)
    {
        var wins = field.WinEffect;
        var place = angle switch
        {
            0 => new Vector3(0f, 0f, 4.5f),
            20 => Vector3.Zero,
            30 => new Vector3(0f, -2f, -1.5f),
            45 => new Vector3(0f, -4f, -4f),
            _ => wins.Position,
        };
        wins.Position = place;
        if (phoneShape)
        {
            var w = wins.Position;
            wins.Position = new Vector3(0f, w.Y - 2f, w.Z);
        }

        // A level won or lost while the camera was moving stays won or lost.
        machine.EndTilt();
        if (endMoveAfterTilt)
        {
            endMoveAfterTilt = false;
            // A win during the tilt has already taken the balls back; there is no move left to end.
            if (!machine.Won)
            {
                EndMove();
            }
        }
    }

    /// <summary>The second chance: the board goes back three rows and play goes on.</summary>
    public void ContinueGame()
    {
        recorder.Continued();
        sounds.SecondChance.Play();
        screens.LossOffer.Hide();
        screens.PlayHud.Show();
        machine.Continue();
        board.PushBack();
        // With no stack left to push back and no advance running, nothing else would open input.
        machine.SettleIfStill();
    }

    /// <summary>
    /// The Next button: after one of the rating levels the rating prompt opens first, and the next level
    /// comes when the player has answered it.
    /// </summary>
    public void NextLevel()
    {
        // After a replay the next scene is the current level again.
        attempt.EndReplay();
        if (ratingDue)
        {
            ratingDue = false;
            context.Services.RatingPrompt.Show();
            if (context.Services.Screens.Rating?.IsOpen == true)
            {
                context.Start(NewGameWhenRated());
                return;
            }
        }

        context.Engine.ReloadScene();
    }

    /// <summary>A second after a win, the win screen (if the level is still won), then a second more.</summary>
    public IEnumerator<Wait> ShowWinLater() => context.Take<WinShowing>().For(this);

    public void ShowBallCount() => field.BallCounter.Text = NumberText.TimesOf(BallCount);

    private void WinGame()
    {
        machine.Win();
        screens.PlayHud.Hide();

        TakeBallsBack();
        int level = attempt.LevelId;
        stats.LevelWon(attempt, GameShot);
        // A replay records nothing but its best result: no level, gems, result, score, report or prompt.
        if (!attempt.IsReplay)
        {
            context.Store.SetInt(PlayerKeys.Level, PlayerData.AddCapped(level, 1));
            // The count keeps the old balance until the flying gems land in it.
            screens.TopBar.HoldGems(wallet.Gems);
            wallet.Earn(GemWallet.GemsPerWin);
            if (attempt.LevelFirstPlay)
            {
                context.Store.SetInt(PlayerKeys.PreviousResult, machine.SecondChanceUsed ? -1 : 1);
            }
        }

        sounds.Win.PlayOverMusic();
        if (field.WinEffect.GetComponent<WinEffect>() is { } effect)
        {
            effect.TakeColors(board.ThemeColors);
            effect.BloomAt = board.LastBreak;
        }

        field.WinEffect.SetActive(true);
        context.Store.Save();
        if (!attempt.IsReplay)
        {
            // The prompt waits for the player's press on Next, so it never covers the win itself.
            ratingDue = Array.IndexOf(RatingLevels, level) >= 0;
            leaderboard.PostScoreOnLeaderBoard(PlayerData.AddCapped(level, 1), 1);
            context.Services.Progression.Progression(ProgressionStatus.Complete, "Game", "Normal", LevelName, 1);
        }

        context.Services.Haptics.Success();
        context.Launch(ShowWinLater());
    }

    private void ShowLoss(Screen screen)
    {
        if (attempt.LevelFirstPlay)
        {
            // A first play lost counts as one that needed help, as a reset one does: whatever follows (a second
            // chance won, a try again), the next level's first play must not raise the difficulty for it.
            context.Store.SetInt(PlayerKeys.PreviousResult, -1);
            context.Store.Save();
        }

        sounds.Lose.PlayOverMusic();
        screens.PlayHud.Hide();
        screen.Show();
    }

    private IEnumerator<Wait> NewGameWhenRated()
    {
        while (context.Services.Screens.Rating?.IsOpen == true)
        {
            yield return Wait.NextFrame;
        }

        context.Engine.ReloadScene();
    }

    /// <summary>The click of an ordinary button: the selection pulse and the button sound.</summary>
    private void Click()
    {
        context.Services.Haptics.SelectionChange();
        sounds.Button.Play();
    }

    /// <summary>The volley: a ball every <see cref="ShootDelay"/>, kept for reuse (one a move).</summary>
    private sealed class VolleyFiring : ReusableSequence
    {
        private TurnCycle? turn;
        private int move;
        private int total;
        private int ball = -1;

        public VolleyFiring For(TurnCycle owner)
        {
            turn = owner;
            ball = -1;
            return this;
        }

        public override bool MoveNext()
        {
            var t = turn!;
            if (ball < 0)
            {
                move = t.movesEnded;
                t.ForgetLaunchPoint();
                total = t.TotalBallCount;
                ball = 0;
            }

            if (ball < total)
            {
                t.FireBall(ball++);
                Current = Wait.ForSeconds(t.ShootDelay);
                return true;
            }

            // Hidden until the move ends, unless every ball came home before this last wait was over.
            if (t.movesEnded == move)
            {
                t.field.BallEndMarker.SetActive(false);
            }

            return false;
        }

        protected override void Clear() => turn = null;
    }

    /// <summary>The speed-up's stages, <see cref="PlaySpeed.SpeedUpSeconds"/> apart; kept for reuse like the volley.</summary>
    private sealed class SpeedUpStages : ReusableSequence
    {
        private TurnCycle? turn;
        private int stage;

        public SpeedUpStages For(TurnCycle owner)
        {
            turn = owner;
            stage = 0;
            return this;
        }

        public override bool MoveNext()
        {
            if (stage > PlaySpeed.SpeedUpRaises)
            {
                return false;
            }

            turn!.context.Speed.SetSpeedUpStage(stage++);
            Current = Wait.ForSeconds(PlaySpeed.SpeedUpSeconds);
            return true;
        }

        protected override void Clear() => turn = null;
    }

    /// <summary>The watch for the win, until it comes; kept for reuse (one a level).</summary>
    private sealed class WinWatch : ReusableSequence
    {
        private TurnCycle? turn;

        public WinWatch For(TurnCycle owner)
        {
            turn = owner;
            return this;
        }

        public override bool MoveNext()
        {
            var t = turn!;
            if (t.WonNow())
            {
                t.WinGame();
                return false;
            }

            Current = Wait.ForSeconds(0.2f);
            return true;
        }

        protected override void Clear() => turn = null;
    }

    /// <summary>The win screen's wait; kept for reuse (one a level).</summary>
    private sealed class WinShowing : ReusableSequence
    {
        private TurnCycle? turn;
        private int step;

        public WinShowing For(TurnCycle owner)
        {
            turn = owner;
            step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var t = turn!;
            switch (step++)
            {
                case 0:
                    if (!t.machine.Won)
                    {
                        return false;
                    }

                    Current = Wait.ForSeconds(1f);
                    return true;
                case 1:
                    t.screens.Win.Show();
                    Current = Wait.ForSeconds(1f);
                    return true;
                default:
                    return false;
            }
        }

        protected override void Clear() => turn = null;
    }

    /// <summary>The camera's tilt, a step every 0.02 s; kept for reuse (the play button's and each tilt of the player's).</summary>
    private sealed class CameraTilt : ReusableSequence
    {
        private TurnCycle? turn;
        private bool initial;
        private bool phoneShape;
        private int angle;
        private int prev;
        private int diff;
        private int step = -1;

        public CameraTilt For(TurnCycle owner, bool fromFlat)
        {
            turn = owner;
            initial = fromFlat;
            step = -1;
            return this;
        }

        public override bool MoveNext()
        {
            var t = turn!;
            var camera = t.field.CameraInner;
            if (step < 0)
            {
                t.machine.BeginTilt();
                angle = Decode(t.context.Store.GetInt(PlayerKeys.Angle));
                prev = Decode(t.context.Store.GetInt(PlayerKeys.PrevAngle));
                diff = angle - prev;
                if (initial)
                {
                    prev = 0;
                    diff = angle;
                }

                phoneShape = camera.Aspect > 0.5f && camera.Aspect < 0.7f;
                step = 0;
            }

            if (step <= 20)
            {
                int i = step++;
                t.field.CameraHolder.LocalEulerAngles = new Vector3(-prev + i * diff * -0.05f, 0f, 0f);
                if (initial && phoneShape)
                {
                    var c = camera.Owner.Position;
                    camera.Owner.Position = new Vector3(0f, c.Y - 0.15f, c.Z + angle * 0.001f);
                }

                Current = Wait.ForSeconds(0.02f);
                return true;
            }

            t.EndTilt(angle, phoneShape);
            return false;
        }

        protected override void Clear() => turn = null;
    }


    private static int Decode(int storedAngle) => storedAngle == PlayerKeys.FlatAngle ? 0 : storedAngle;
}
