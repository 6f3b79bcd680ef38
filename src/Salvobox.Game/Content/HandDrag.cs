using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>
/// The help hand's gesture: it presses, drags sideways as an aim would, lets go and starts again, over and
/// over while it is shown. It moves only its own icon; the hint beneath stays put.
/// </summary>
public sealed class HandDrag : Behaviour
{
    private const float Seconds = 1.8f;
    private const float Reach = 80f;
    private const float PressAt = 0.2f;
    private const float ReleaseAt = 1.2f;

    private float time;

    public override void OnFrame()
    {
        if (Owner.GetComponent<UiElement>() is not { } place)
        {
            return;
        }

        time = (time + Clock.DeltaTime) % Seconds;
        float t = Math.Clamp((time - PressAt) / (ReleaseAt - PressAt), 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        // Pressed, the hand sits a little lower, as a finger on the glass.
        float pressed = time >= PressAt && time <= ReleaseAt ? 8f : 0f;
        place.Offset = new Vector2(-Reach + 2f * Reach * eased, pressed - 14f * MathF.Sin(MathF.PI * eased));
    }
}
