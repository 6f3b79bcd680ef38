using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Content;

/// <summary>
/// Draws the eye to the recall button once a volley has been out for <see cref="PatienceSeconds"/>: the face
/// warms toward the glow colour and rings ripple out round it, until the move ends and the button goes.
/// <para>
/// The wait is counted in real time, because it is the player's patience that runs out: a fast-forwarded volley
/// is no shorter to sit through per real second, it just ends sooner. It counts only while the game runs, so a
/// pause (whose screen covers the board) or a hidden window neither adds to it nor plays the pulse.
/// </para>
/// </summary>
public sealed class RecallPulse : Behaviour
{
    /// <summary>Real seconds of a volley before the recall starts to pulse.</summary>
    public const float PatienceSeconds = 15f;

    /// <summary>Real seconds of one beat of the pulse.</summary>
    public const float BeatSeconds = 1.2f;

    /// <summary>How far the face goes toward the glow colour at the top of a beat.</summary>
    public const float FaceGlow = 0.45f;

    /// <summary>How far behind the inner ring each outer ring beats, as a part of a beat: the ripple.</summary>
    private const float RingDelay = 0.06f;

    private float outFor;

    /// <summary>The button's face, which warms with each beat.</summary>
    public required Image Face { get; init; }

    /// <summary>The rings round the face, innermost first; each beats a little after the one inside it.</summary>
    public required Image[] Rings { get; init; }

    /// <summary>The colour the face and the rings glow in.</summary>
    public required Color Glow { get; init; }

    /// <summary>The face's own colour, at rest.</summary>
    public Color RestFace { get; private set; }

    /// <summary>Real seconds of play the current volley has been out.</summary>
    public float OutFor => outFor;

    /// <summary>True while the button is on screen and the volley has outlasted the player's patience.</summary>
    public bool Pulsing => Owner.ActiveInHierarchy && outFor >= PatienceSeconds;

    public override void OnCreate()
    {
        RestFace = Face.Color;
        Show(0f);
    }

    /// <summary>A volley leaves: the wait starts again from nothing, the button at rest.</summary>
    public void Restart()
    {
        outFor = 0f;
        Show(0f);
    }

    public override void OnFrame()
    {
        // A game frame: none while paused, and the extra ones of a fast-forwarded real frame carry no real time,
        // so the sum is the real time the volley has been in play.
        outFor += Clock.UnscaledDeltaTime;
        if (outFor >= PatienceSeconds)
        {
            Show((outFor - PatienceSeconds) / BeatSeconds);
        }
    }

    /// <summary>Shows the pulse <paramref name="beats"/> beats after it began; 0 is the button at rest.</summary>
    private void Show(float beats)
    {
        Face.Color = Mix(RestFace, Glow with { A = RestFace.A }, FaceGlow * Beat(beats));
        for (int i = 0; i < Rings.Length; i++)
        {
            // The outer rings are fainter, so the glow fades outward as it ripples.
            float strength = 1f - (float)i / (Rings.Length + 1);
            Rings[i].Outline = Glow with { A = strength * Beat(beats - i * RingDelay) };
        }
    }

    /// <summary>One smooth rise and fall a beat, from 0 at its start; 0 before the pulse began.</summary>
    private static float Beat(float beats) => beats <= 0f ? 0f : 0.5f - 0.5f * MathF.Cos(beats * MathF.Tau);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
