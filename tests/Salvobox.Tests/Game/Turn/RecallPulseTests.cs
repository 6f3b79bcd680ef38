using Salvobox.Engine.Ui;
using Salvobox.Game.Content;

namespace Salvobox.Tests.Game.Turn;

/// <summary>The recall draws the eye once a volley has been out for a while of the player's real time.</summary>
public class RecallPulseTests
{
    /// <summary>Enough balls that the volley is still leaving after half a minute of real time at 3x.</summary>
    private const int LongVolley = 2000;

    private const int FramesPerSecond = 60;

    private static readonly int PatienceFrames = (int)(RecallPulse.PatienceSeconds * FramesPerSecond);

    /// <summary>A long volley just fired on a board whose one stack stands out of the way.</summary>
    private static GameHarness LongVolleyOut()
    {
        var h = GameHarness.Start(3, GameHarness.Level(50, (0, 0, "19")));
        h.Play();
        h.Gm.Turn.SetBalls(LongVolley, LongVolley);
        h.Shoot(0f, 3f);
        return h;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void RecallPulse_StartsAfterFifteenRealSecondsAtAnySpeed_AndStopsWhenTheMoveEnds(int factor)
    {
        using var h = LongVolleyOut();
        var gm = h.Gm;
        var pulse = gm.Screens.PlayHud.RecallPulse;
        var face = gm.b_recall.GetComponent<Image>()!;
        var rest = face.Color;
        for (int i = 1; i < factor; i++)
        {
            h.Click(gm.FastForwardButton);
        }

        Assert.Equal(factor, h.Engine.Clock.FastForward);
        h.Step(PatienceFrames - 3);
        Assert.False(pulse.Pulsing);
        Assert.Equal(rest, face.Color);

        h.Step(6);
        Assert.True(pulse.Pulsing);
        // Half a beat on, the face is at its warmest.
        h.Step((int)(RecallPulse.BeatSeconds * FramesPerSecond / 2));
        Assert.NotEqual(rest, face.Color);
        Assert.True(gm.ball_count > 0, "the volley was still leaving");

        h.Click(gm.b_recall);
        h.StepUntil(() => !gm.touch_lock, 300, "the recalled move to end");
        Assert.False(pulse.Pulsing);

        // The next volley's wait starts from nothing, the button at rest.
        h.Shoot(0f, 3f);
        h.Step();
        Assert.True(gm.b_recall.ActiveInHierarchy);
        Assert.False(pulse.Pulsing);
        Assert.Equal(rest, face.Color);
    }

    [Fact]
    public void RecallPulse_Paused_NeitherCountsNorBeats()
    {
        using var h = LongVolleyOut();
        var gm = h.Gm;
        var pulse = gm.Screens.PlayHud.RecallPulse;
        h.Step(PatienceFrames - 60);
        float before = pulse.OutFor;

        gm.Pause.Open(click: true);
        h.Step(PatienceFrames);
        Assert.Equal(before, pulse.OutFor);
        Assert.False(pulse.Pulsing);

        gm.Pause.Resume();
        h.Step(62);
        Assert.True(pulse.Pulsing);
    }
}
