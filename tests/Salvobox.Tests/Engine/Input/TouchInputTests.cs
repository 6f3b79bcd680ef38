/*
 * Checks that a tap whose press and release both arrive between two frames is not lost, neither in
 * the raw input state nor on a button nor on the game's settings gear. The tests set the pointer
 * down and then up with no frame in between, and then run frames one at a time. The order matters:
 * the first frame reports the press and the next one the release, so a result that depends on the
 * release is read only after the second frame.
 */
using System.Numerics;
using Salvobox.Engine.Input;
using Salvobox.Engine.Ui;
using Salvobox.Tests.Game;

namespace Salvobox.Tests.Engine.Input;

public class TouchInputTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_BeginsInOneFrameAndEndsInTheNext()
    {
        var engine = EngineFixture.Create();
        var at = new Vector2(200f, 300f);

        engine.Input.SetPointer(true, at);
        engine.Input.SetPointer(false, at);
        engine.Frame(Frame);
        Assert.Equal((TouchPhase.Began, 1), (engine.Input.Phase, engine.Input.TouchCount));
        Assert.Equal(at, engine.Input.Position);

        engine.Frame(Frame);
        Assert.Equal(TouchPhase.Ended, engine.Input.Phase);

        engine.Frame(Frame);
        Assert.Equal((TouchPhase.None, 0), (engine.Input.Phase, engine.Input.TouchCount));
    }

    [Theory]
    // Shown a moment ago: the press belongs to no button (a double tap meant for what was there before).
    [InlineData(2, 0)]
    // Settled: the tap clicks it.
    [InlineData(30, 1)]
    public void PressAndReleaseBetweenTwoFrames_OnAButton_ClicksItOnceItHasSettled(int framesShown, int clicks)
    {
        Button button = null!;
        UiElement element = null!;
        var engine = EngineFixture.Create(scene =>
        {
            var obj = scene.CreateObject("Button");
            element = obj.AddComponent(new UiElement { Size = new Vector2(100f, 100f) });
            button = obj.AddComponent(new Button());
        });
        engine.ScreenSize = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        // At 1/60 s a frame, 2 frames are about 0.03 s on screen and 30 are 0.5 s; the rows expect
        // the button to settle somewhere between.
        for (int i = 0; i < framesShown; i++)
        {
            engine.Frame(Frame);
        }

        engine.Input.SetPointer(true, element.Rect.Center);
        engine.Input.SetPointer(false, element.Rect.Center);
        engine.Frame(Frame);
        // The press began on a control, so the game does not see it.
        Assert.Equal(TouchPhase.None, engine.Input.Phase);
        // The release is taken in this second frame, so the click count is read only after it.
        engine.Frame(Frame);

        Assert.Equal(clicks, button.ClickCount);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_OnTheSettingsGear_OpensTheSettings()
    {
        using var h = GameHarness.Start();
        h.Step(60);
        var gear = h.Gm.b_setting!.GetComponent<UiElement>()!;
        var theme = h.Gm.b_theme!;
        // Opening the settings is recognised by this button being hidden, so it must be showing
        // before the tap.
        Assert.True(theme.ActiveInHierarchy);

        h.Engine.Input.SetPointer(true, gear.Rect.Center);
        h.Engine.Input.SetPointer(false, gear.Rect.Center);
        h.Step(2);

        Assert.False(theme.ActiveInHierarchy);
    }
}
