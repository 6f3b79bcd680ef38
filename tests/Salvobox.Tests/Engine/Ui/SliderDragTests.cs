using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Input;
using Salvobox.Engine.Ui;

namespace Salvobox.Tests.Engine.Ui;

/// <summary>An interactive slider follows a press that begins on it; a slider that only shows takes no press.</summary>
public class SliderDragTests
{
    private const float Frame = 1f / 60f;

    private sealed record Drag(List<float> Changes, List<float> Releases);

    private static (GameEngine Engine, Slider Slider, UiElement Element, Drag Seen) Build(bool interactive)
    {
        Slider slider = null!;
        UiElement element = null!;
        var seen = new Drag(new List<float>(), new List<float>());
        var engine = EngineFixture.Create(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new UiElement { Stretch = true });
            var holder = scene.CreateObject("Volume", canvas);
            element = holder.AddComponent(new UiElement { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(200f, 20f) });
            slider = holder.AddComponent(new Slider
            {
                Min = 0f,
                Max = 100f,
                Step = 1f,
                Value = 50f,
                Interactive = interactive,
                OnChanged = v => seen.Changes.Add(v),
                OnReleased = v => seen.Releases.Add(v),
            });
        });
        engine.ScreenSize = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        engine.Frame(Frame);
        return (engine, slider, element, seen);
    }

    /// <summary>The screen point of a fraction of the knob's travel, on the slider's middle line.</summary>
    private static Vector2 At(UiElement e, float fraction)
    {
        float knob = Slider.KnobRadius(e.Rect);
        return new Vector2(e.Rect.X + knob + (e.Rect.Width - 2f * knob) * fraction, e.Rect.Center.Y);
    }

    private static void Pointer(GameEngine engine, bool down, Vector2 at)
    {
        engine.Input.SetPointer(down, at);
        engine.Frame(Frame);
    }

    [Theory]
    // Pressed on the knob, dragged along: the knob follows, and lets go where the pointer did.
    [InlineData(0.5f, 0.8f, 80f)]
    // Dragged past either end, even off the slider: it stops at the limit, 0 a value like any other.
    [InlineData(0.5f, -1.5f, 0f)]
    [InlineData(0.2f, 3f, 100f)]
    // Pressed on the track away from the knob: the knob jumps there at once.
    [InlineData(0.25f, 0.25f, 25f)]
    public void InteractiveSlider_FollowsTheDrag_AndTellsOnceWhenReleased(float pressAt, float dragTo, float expected)
    {
        var (engine, slider, e, seen) = Build(interactive: true);
        var press = At(e, pressAt);

        Pointer(engine, true, press);
        Assert.True(slider.Dragging);
        Assert.True(engine.Input.CapturedByUi);
        Assert.Equal(MathF.Round(pressAt * 100f), slider.Value);

        var to = At(e, dragTo) with { Y = e.Rect.Y - 300f };
        Pointer(engine, true, Vector2.Lerp(press, to, 0.5f));
        Pointer(engine, true, to);
        Assert.Equal(expected, slider.Value);
        Assert.Empty(seen.Releases);

        Pointer(engine, false, to);
        Assert.False(slider.Dragging);
        Assert.Equal([expected], seen.Releases);
        Assert.Equal(expected, seen.Changes[^1]);
        // Whole steps only, and a call only when the value moved.
        Assert.All(seen.Changes, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(seen.Changes.Count, seen.Changes.Distinct().Count());

        Assert.Equal(At(e, expected / 100f).X, slider.KnobCentre(e.Rect).X, 2);
    }

    [Fact]
    public void InteractiveSlider_HiddenDuringTheDrag_LetsGoWhereItWas()
    {
        var (engine, slider, e, seen) = Build(interactive: true);
        Pointer(engine, true, At(e, 0.5f));
        Pointer(engine, true, At(e, 0.9f));
        slider.Owner.SetActive(false);

        Pointer(engine, true, At(e, 0.1f));

        Assert.False(slider.Dragging);
        Assert.Equal([90f], seen.Releases);
        Assert.Equal(90f, slider.Value);
    }

    [Fact]
    public void DisplayOnlySlider_TakesNoPress_AndTheGameSeesIt()
    {
        var (engine, slider, e, seen) = Build(interactive: false);

        Pointer(engine, true, At(e, 0.9f));

        Assert.Null(engine.Ui.TopControlAt(At(e, 0.9f)));
        Assert.False(engine.Input.CapturedByUi);
        Assert.Equal(TouchPhase.Began, engine.Input.Phase);
        Assert.False(slider.Dragging);
        Assert.Equal(50f, slider.Value);
        Assert.Empty(seen.Changes);
    }
}
