using Salvobox.Engine.Audio;
using Salvobox.Game.Content;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Content;

/// <summary>What the game asks of the music: the menu's loop, the level's loop in play, and room for the win and the loss.</summary>
public class MusicCueTests
{
    [Fact]
    public void Music_IsTheMenuLoopInTheMenu_AndTheLevelsOwnLoopInPlay()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(50, (0, 0, "15")));
        h.Step();
        Assert.Equal(MusicNames.Menu, h.Engine.Audio.Music);

        h.Play();

        Assert.Equal(MusicNames.ForLevel(3), h.Engine.Audio.Music);
        Assert.NotEqual(MusicNames.Menu, MusicNames.ForLevel(3));
        // Level after level, the two play loops take turns.
        Assert.NotEqual(MusicNames.ForLevel(3), MusicNames.ForLevel(4));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWinAndTheLoss_PlayOverTheMusic_AndNothingElseDucksIt(bool win)
    {
        using var h = GameHarness.Start(3, win ? GameHarness.Level(50, (0, 0, "15")) : GameHarness.Level(50, (7, 0, "19")));
        h.Play();
        var heard = new List<SoundCommand>();
        void Frame()
        {
            h.Runner.Tick(h.Runner.FrameTime);
            heard.AddRange(h.Engine.Audio.Pending);
            h.Engine.Audio.ClearPending();
        }

        if (win)
        {
            h.Click(h.Gm.b_blast);
        }
        else
        {
            // A stack a row from the line: one advance brings it to the line, the next takes it over.
            var stack = h.StackAt(7, 0);
            stack.Position = stack.Position with { Z = -4f };
            h.ShootAndRecall();
            h.Engine.Input.SetPointer(true, h.BoardPoint(0f, 3f));
            Frame();
            h.Engine.Input.SetPointer(false, h.BoardPoint(0f, 3f));
            Frame();
            h.Click(h.Gm.b_recall);
        }

        int expected = win ? GameManager.StateWon : GameManager.StateLost;
        for (int frame = 0; frame < 600 && h.Gm.state != expected; frame++)
        {
            Frame();
        }

        // The recall's advance starts at once: a loss may come within the click itself.
        heard.AddRange(h.Engine.Audio.Pending);
        Assert.Equal(expected, h.Gm.state);
        var ducking = Assert.Single(heard, c => c.DuckMusic);
        Assert.Equal(new SoundCommand(win ? SoundNames.Win : SoundNames.Lose, Play: true, DuckMusic: true), ducking);
    }
}
