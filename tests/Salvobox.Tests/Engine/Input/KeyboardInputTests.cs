/*
 * Checks how the engine's keyboard turns SetKey calls into state per frame. SetKey only reports a
 * change; the test must run engine.Frame before reading the result.
 */
using Salvobox.Engine.Input;

namespace Salvobox.Tests.Engine.Input;

public class KeyboardInputTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void HeldKey_IsPressedInItsFirstFrameOnly_AndCountsItsTimeUntilLetGo()
    {
        var engine = EngineFixture.Create();
        var keys = engine.Keys;

        keys.SetKey(Key.Left, true);
        engine.Frame(Frame);
        Assert.True(keys.WasPressed(Key.Left) && keys.IsDown(Key.Left));
        Assert.Equal(0f, keys.HeldFor(Key.Left));

        // The press frame counts as 0, so 30 more frames of 1/60 s make 0.5 s.
        for (int i = 0; i < 30; i++)
        {
            engine.Frame(Frame);
        }

        Assert.False(keys.WasPressed(Key.Left));
        Assert.Equal(0.5f, keys.HeldFor(Key.Left), 3);

        keys.SetKey(Key.Left, false);
        engine.Frame(Frame);
        Assert.False(keys.IsDown(Key.Left));
        Assert.Equal(0f, keys.HeldFor(Key.Left));
        Assert.False(keys.IsDown(Key.Right));
    }

    [Fact]
    public void TapBetweenTwoFrames_CountsAsOnePressForOneFrame()
    {
        var engine = EngineFixture.Create();
        var keys = engine.Keys;

        keys.SetKey(Key.Space, true);
        // Both changes arrive before a frame runs. The key must still read as down for one frame,
        // or quick taps would be lost.
        keys.SetKey(Key.Space, false);
        engine.Frame(Frame);
        Assert.True(keys.WasPressed(Key.Space) && keys.IsDown(Key.Space));

        engine.Frame(Frame);
        Assert.False(keys.WasPressed(Key.Space) || keys.IsDown(Key.Space));
    }
}
