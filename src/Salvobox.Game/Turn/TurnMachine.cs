namespace Salvobox.Game.Turn;

/// <summary>
/// The turn as one machine: the current <see cref="TurnPhase"/> and every change of it, in this file only.
/// Each change goes through <see cref="Enter"/>, which ends the old phase and begins the new one (the hooks
/// owners register with <see cref="On"/>). The play state and the input lock the rest of the game reads are
/// derived from the phase, never stored beside it.
/// </summary>
public sealed class TurnMachine
{
    public const int StateNotReady = 0;
    public const int StatePlaying = 1;
    public const int StateWon = 2;
    public const int StateLost = 3;

    private readonly Action?[] begins = new Action?[Enum.GetValues<TurnPhase>().Length];
    private readonly Action?[] ends = new Action?[Enum.GetValues<TurnPhase>().Length];

    public TurnPhase Phase { get; private set; } = TurnPhase.Menu;

    /// <summary>The phase the pause covers, the one play returns to; the current phase when not paused.</summary>
    public TurnPhase Covered { get; private set; } = TurnPhase.Menu;

    /// <summary>The camera is turning to a new tilt: a play phase reads as not ready until it stands.</summary>
    public bool Tilting { get; private set; }

    /// <summary>The balls of this move were called back; ends when the board has moved.</summary>
    public bool Recalling { get; private set; }

    /// <summary>Stacks still moving in an advance or push-back.</summary>
    public int BoardMoves { get; private set; }

    /// <summary>The level's one second chance has been taken (or a loss was made final).</summary>
    public bool SecondChanceUsed { get; private set; }

    /// <summary>0 not ready (the menu, a tilting camera), 1 playing, 2 won, 3 lost; a pause reads as the phase it covers.</summary>
    public int State => Covered switch
    {
        TurnPhase.Aiming or TurnPhase.Volley or TurnPhase.Advance => Tilting ? StateNotReady : StatePlaying,
        TurnPhase.Won => StateWon,
        TurnPhase.LostOffer or TurnPhase.Lost => StateLost,
        _ => StateNotReady,
    };

    /// <summary>
    /// Touches and aim keys are ignored: balls in flight, the board moving (also under a loss screen, while
    /// the losing advance ends), the level won, or the pause.
    /// </summary>
    public bool InputLocked => Phase switch
    {
        TurnPhase.Volley or TurnPhase.Advance or TurnPhase.Won or TurnPhase.Paused => true,
        TurnPhase.LostOffer or TurnPhase.Lost => BoardMoves > 0,
        _ => false,
    };

    public bool Won => Covered == TurnPhase.Won;

    public bool Paused => Phase == TurnPhase.Paused;

    /// <summary>Registers what beginning and ending a phase does (showing a screen, stopping the clock).</summary>
    public void On(TurnPhase phase, Action? begin, Action? end)
    {
        begins[(int)phase] += begin;
        ends[(int)phase] += end;
    }

    /// <summary>The camera starts turning.</summary>
    public void BeginTilt() => Tilting = true;

    /// <summary>The camera stands: the first tilt after the play button opens the play.</summary>
    public void EndTilt()
    {
        Tilting = false;
        if (Phase == TurnPhase.Menu)
        {
            Enter(TurnPhase.Aiming);
        }
    }

    /// <summary>The volley leaves.</summary>
    public void Fire() => Enter(TurnPhase.Volley);

    public void Recall() => Recalling = true;

    /// <summary>The move ends: the board advances, unless the level is already over.</summary>
    public void EndMove()
    {
        if (Covered is TurnPhase.Aiming or TurnPhase.Volley)
        {
            EnterUnderPause(TurnPhase.Advance);
        }
    }

    public void BoardMoveStarted() => BoardMoves++;

    /// <summary>One stack has moved; when the last has, the recall is over and aiming opens again.</summary>
    public void BoardMoveEnded()
    {
        BoardMoves--;
        if (BoardMoves != 0)
        {
            return;
        }

        Recalling = false;
        if (Covered == TurnPhase.Advance)
        {
            EnterUnderPause(TurnPhase.Aiming);
        }
    }

    /// <summary>A stack crossed the loss line. False when the level is already won: the win stands.</summary>
    public bool Lose()
    {
        if (Won)
        {
            return false;
        }

        Enter(SecondChanceUsed ? TurnPhase.Lost : TurnPhase.LostOffer);
        return true;
    }

    public void Win() => Enter(TurnPhase.Won);

    /// <summary>Marks the second chance as used, so that a loss is final.</summary>
    public void SpendSecondChance() => SecondChanceUsed = true;

    /// <summary>The second chance: the board is pushed back, and aiming opens when it has moved.</summary>
    public void Continue()
    {
        SpendSecondChance();
        Enter(TurnPhase.Advance);
    }

    /// <summary>Opens aiming at once when a push-back had no stack to move.</summary>
    public void SettleIfStill()
    {
        if (BoardMoves == 0 && Phase == TurnPhase.Advance)
        {
            Enter(TurnPhase.Aiming);
        }
    }

    /// <summary>Pauses the play; false when there is no play to pause (a menu, a result screen).</summary>
    public bool Pause()
    {
        if (Phase is not (TurnPhase.Aiming or TurnPhase.Volley or TurnPhase.Advance))
        {
            return false;
        }

        Enter(TurnPhase.Paused);
        return true;
    }

    public void Resume()
    {
        if (Phase == TurnPhase.Paused)
        {
            Enter(Covered);
        }
    }

    /// <summary>The one place the phase changes: the old phase ends, then the new one begins.</summary>
    private void Enter(TurnPhase next)
    {
        var old = Phase;
        ends[(int)old]?.Invoke();
        Phase = next;
        if (next != TurnPhase.Paused)
        {
            Covered = next;
        }

        begins[(int)next]?.Invoke();
    }

    /// <summary>Changes the covered phase while paused (the world still finishing a step), or the phase itself.</summary>
    private void EnterUnderPause(TurnPhase next)
    {
        if (Phase == TurnPhase.Paused)
        {
            Covered = next;
            return;
        }

        Enter(next);
    }
}
