using System.Numerics;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Screens;

namespace Salvobox.Game.Content;

/// <summary>
/// The gems a win earns, flying from the middle of the screen into the gem count: shown once, as soon as
/// the level is won, on an object of its own under the canvas.
/// </summary>
public sealed class GemFlight : Behaviour
{
    public const float Seconds = 1.1f;

    private float age = -1f;

    public required GameManager Game { get; init; }

    /// <summary>Where the flight starts and where it lands (the gem pill's place), as anchor and offset.</summary>
    public Vector2 FromAnchor { get; init; } = new(0.5f, 0.36f);

    public Vector2 ToAnchor { get; init; } = new(1f, 0f);

    public Vector2 ToOffset { get; init; } = new(-60f, 56f);

    /// <summary>The moving part: the gem and its "+3".</summary>
    public GameObject? Flyer { get; init; }

    /// <summary>The top bar, whose gem count holds the old balance until the gems land in it.</summary>
    public TopBar? Bar { get; init; }

    public override void OnCreate() => Flyer?.SetActive(false);

    public override void OnFrame()
    {
        if (Flyer?.GetComponent<UiElement>() is not { } element)
        {
            return;
        }

        if (age < 0f)
        {
            // A replay earns no gems, so nothing flies.
            if (!Game.level_complete || Game.Attempt.IsReplay)
            {
                return;
            }

            age = 0f;
            Flyer.SetActive(true);
        }

        if (age > Seconds)
        {
            return;
        }

        age += Clock.UnscaledDeltaTime;

        // A beat in the middle, then an eased glide to the count, shrinking as it goes.
        float t = Math.Clamp((age - 0.35f) / (Seconds - 0.35f), 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        element.Anchor = Vector2.Lerp(FromAnchor, ToAnchor, eased);
        element.Offset = Vector2.Lerp(Vector2.Zero, ToOffset, eased);
        float scale = 1f - 0.5f * eased;
        element.Size = new Vector2(150f, 64f) * scale;
        if (age > Seconds)
        {
            Flyer.SetActive(false);
            Bar?.ReleaseGems();
        }
    }
}
