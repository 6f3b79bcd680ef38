using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Services;
using Salvobox.Engine.Timing;
using Salvobox.Game.Pieces;

namespace Salvobox.Game.Controller;

/// <summary>The board's advance after each move, the warning and loss lines, the second chance and the win.</summary>
public sealed partial class GameManager
{
    public const int GemsPerWin = 3;

    /// <summary>What <c>game_continued</c> holds once the level's one second chance has been used; 0 before.</summary>
    public const int SecondChanceUsed = 2;

    /// <summary>
    /// How far from a row a stack may stand and still count as on it, when a blast comes in the middle of an
    /// advance; far below the step of a stack's own move, so it only absorbs rounding.
    /// </summary>
    private const float RowTolerance = 0.001f;

    private static readonly int[] RatingLevels = { 4, 19, 49, 99 };

    /// <summary>The level just won is one after which the player is asked for a rating.</summary>
    private bool ratingDue;

    /// <summary>Advances and push-backs still running: input opens again only when the last of them ends.</summary>
    private int boardMoves;

    public IEnumerator<Wait> shift_stack(GameObject stack)
    {
        boardMoves++;
        float z = stack.Position.Z;
        if (BeingRemoved(stack))
        {
            // A stack that is going (a blast took its blocks) neither warns nor loses.
        }
        else if (z < BoardGeometry.LossLineZ)
        {
            Warnings?.SetActive(false);
            lose_game();
            s_warning?.Stop();
        }
        else if (z < BoardGeometry.WarningLineZ)
        {
            Warnings?.SetActive(true);
            s_warning?.Play();
        }

        const float step = -1f / 14f;
        for (int i = 0; i < 14; i++)
        {
            if (!stack.Exists)
            {
                continue;
            }

            var p = stack.Position;
            stack.Position = p with { Z = p.Z + step };
            yield return Wait.NextFrame;
        }

        SnapToRow(stack);
        EndBoardMove();
        yield return Wait.NextFrame;
    }

    private void lose_game()
    {
        // A level is won or lost once: the win stands.
        if (level_complete)
        {
            return;
        }

        state = StateLost;
        s_lose?.PlayOverMusic();
        screens?.PlayHud.Hide();
        (game_continued == 0 ? screens?.LossOffer : screens?.FinalLoss)?.Show();
    }

    private void continue_game()
    {
        s_secondchance?.Play();
        screens?.LossOffer.Hide();
        screens?.PlayHud.Show();
        touch_lock = true;
        game_continued = SecondChanceUsed;
        state = StatePlaying;
        foreach (var stack in tiles)
        {
            if (stack != null && stack.Exists)
            {
                StartSequence(shift_stack_up(stack));
            }
        }

        // With no stack left to push back and no advance running, nothing else would open input.
        if (boardMoves == 0)
        {
            touch_lock = false;
        }
    }

    public IEnumerator<Wait> shift_stack_up(GameObject stack)
    {
        boardMoves++;
        const float step = 1f / 14f;
        for (int i = 0; i < 42; i++)
        {
            if (!stack.Exists)
            {
                EndBoardMove();
                yield break;
            }

            var p = stack.Position;
            stack.Position = p with { Z = p.Z + step };
            yield return Wait.NextFrame;
        }

        SnapToRow(stack);
        EndBoardMove();
    }

    /// <summary>Ends one stack's advance or push-back; the last to end opens input and ends the recall.</summary>
    private void EndBoardMove()
    {
        boardMoves--;
        if (boardMoves == 0)
        {
            touch_lock = false;
            recalling = false;
        }
    }

    /// <summary>
    /// Puts a stack exactly on its row once the board has moved: 14 single-precision steps of 1/14 miss the row
    /// by a little, which would build up over a level and let a blast reach a third row. A stack's own move
    /// in depth is kept.
    /// </summary>
    private static void SnapToRow(GameObject stack)
    {
        if (!stack.Exists)
        {
            return;
        }

        float own = stack.GetComponent<StackManager>()?.moved_z ?? 0f;
        var p = stack.Position;
        stack.Position = p with { Z = MathF.Round(p.Z - own) + own };
    }

    /// <summary>A stack whose blocks are all gone removes itself at its next frame.</summary>
    private static bool BeingRemoved(GameObject stack) =>
        !stack.Exists || stack.GetComponent<StackManager>() is { value: <= 0 };

    private void win_game()
    {
        level_complete = true;
        state = StateWon;
        screens?.PlayHud.Hide();

        RecallBalls();
        Store.SetInt(PlayerKeys.Level, AddCapped(level_id, 1));
        Store.SetInt(PlayerKeys.Gem, AddCapped(Gems, GemsPerWin));
        if (level_first_play)
        {
            Store.SetInt(PlayerKeys.PreviousResult, game_continued < SecondChanceUsed ? 1 : -1);
        }

        s_win?.PlayOverMusic();
        e_wins?.SetActive(true);
        Store.Save();
        // The prompt waits for the player's press on Next, so it never covers the win itself.
        ratingDue = Array.IndexOf(RatingLevels, level_id) >= 0;

        leaderboardManager?.PostScoreOnLeaderBoard(AddCapped(level_id, 1), 1);
        Services.Progression.Progression(ProgressionStatus.Complete, "Game", "Normal", LevelName, 1);
        Services.Haptics.Success();
        StartSequence(WinGameCoroutine());
    }

    /// <summary>
    /// The Next button: after one of the rating levels the rating prompt opens first, and the next level
    /// comes when the player has answered it.
    /// </summary>
    public void NextLevel()
    {
        if (ratingDue)
        {
            ratingDue = false;
            Services.RatingPrompt.Show();
            if (Services.Screens.Rating?.IsOpen == true)
            {
                StartSequence(NewGameWhenRated());
                return;
            }
        }

        NewGame();
    }

    private IEnumerator<Wait> NewGameWhenRated()
    {
        while (Services.Screens.Rating?.IsOpen == true)
        {
            yield return Wait.NextFrame;
        }

        NewGame();
    }

    public IEnumerator<Wait> WinGameCoroutine()
    {
        if (!level_complete)
        {
            yield break;
        }

        yield return Wait.ForSeconds(1f);
        screens?.Win.Show();
        yield return Wait.ForSeconds(1f);
    }

    private void break_bottom_rows()
    {
        float nearest = 10f;
        foreach (var stack in tiles)
        {
            if (HoldsBlocks(stack) && stack!.Position.Z < nearest)
            {
                nearest = stack.Position.Z;
            }
        }

        float limit = nearest + 2f - RowTolerance;
        foreach (var stack in tiles)
        {
            if (!HoldsBlocks(stack) || stack!.Position.Z >= limit)
            {
                continue;
            }

            var children = stack.Children;
            for (int i = 1; i < children.Count; i++)
            {
                var piece = children[i];
                if (piece.Exists && piece.ChildCount > 0)
                {
                    piece.GetChild(0).GetComponent<BlockManager>()?.DestroyBlockWithSplash();
                }
            }
        }
    }

    public void block_splash_call(Vector3 position, Color color)
    {
        Services.Haptics.HeavyImpact();
        StartSequence(block_splash(position, color));
    }

    public IEnumerator<Wait> block_splash(Vector3 position, Color color)
    {
        var splash = Scene.Instantiate("Prefabs/Splash", position);
        if (splash.GetComponent<ParticleEmitter>() is { } particles)
        {
            particles.Color = color;
            particles.Play();
        }

        yield return Wait.ForSeconds(1f);
        Scene.Remove(splash);
    }

    private static bool HoldsBlocks(GameObject? stack) =>
        stack != null && stack.Exists && stack.ActiveInHierarchy && stack.ChildCount >= 2;
}
