using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;

namespace Salvobox.Game.Turn;

/// <summary>
/// The win effect: a cheer that rises over the board and confetti that keeps bursting, one burst after
/// another from a new place each time, while it is shown. The stale ball counter goes while it shows.
/// </summary>
public sealed class WinEffect : Behaviour
{
    private const float BurstEvery = 0.22f;

    private static readonly Color[] Confetti =
    {
        new(1f, 0.35f, 0.4f), new(1f, 0.8f, 0.2f), new(0.3f, 0.85f, 0.5f), new(0.35f, 0.65f, 1f), new(0.8f, 0.45f, 1f),
    };

    private readonly List<ParticleEmitter> bursts = new();
    private ParticleEmitter? bloom;
    private Text3D? cheer;
    private float shownFor = -1f;
    private float nextBurst;
    private int burstCount;

    /// <summary>Where the last block broke and its colour: a bloom of light opens there as the win shows.</summary>
    public (Vector3 Position, Color Color)? BloomAt { get; set; }

    /// <summary>The ball counter over the launch point, hidden while the win shows.</summary>
    public Text3D? Counter { get; set; }

    public override void OnCreate()
    {
        for (int i = 0; i < Confetti.Length; i++)
        {
            var burst = Scene.CreateObject("Confetti", Owner);
            var emitter = burst.AddComponent(new ParticleEmitter(56, 1.5f, 7f, 0.18f, (uint)(i * 7919 + 13))
            {
                Color = Confetti[i],
                Gravity = 6f,
                Unlit = true,
                Walls = Templates.InsideTheBox,
            });
            bursts.Add(emitter);
        }

        var flare = Scene.CreateObject("Bloom", Owner);
        bloom = flare.AddComponent(new ParticleEmitter(48, 0.55f, 9f, 0.5f, 4099)
        {
            Gravity = 0f,
            Streaks = true,
            Unlit = true,
            Walls = Templates.InsideTheBox,
        });

        var text = Scene.CreateObject("Cheer", Owner);
        text.LocalPosition = new Vector3(0f, 2f, 1.5f);
        // On a plate of its own: the confetti flies behind it, never across the words.
        cheer = text.AddComponent(new Text3D
        {
            Text = "LEVEL CLEAR!",
            Size = 1.1f,
            Color = new Color(1f, 0.85f, 0.3f),
            OnTop = true,
            Plate = Screens.ScreenStyle.PanelFace.WithAlpha(0.92f),
        });
        Scene.Awaken(Owner);
    }

    /// <summary>The confetti in the level's theme colours (an empty list keeps the bright defaults).</summary>
    public void TakeColors(IReadOnlyList<Color> colors)
    {
        if (colors.Count == 0)
        {
            return;
        }

        for (int i = 0; i < bursts.Count; i++)
        {
            bursts[i].Color = colors[i % colors.Count];
        }
    }

    public override void OnFrame()
    {
        if (shownFor < 0f)
        {
            shownFor = 0f;
            nextBurst = 0f;
            if (BloomAt is { } at && bloom != null)
            {
                bloom.Owner.Position = at.Position + new Vector3(0f, 0.3f, 0f);
                bloom.Color = at.Color;
                bloom.Play();
            }
        }

        Counter?.Owner.SetActive(false);
        shownFor += Clock.DeltaTime;
        while (shownFor >= nextBurst)
        {
            Burst();
            nextBurst += BurstEvery;
        }

        if (cheer != null)
        {
            cheer.Owner.LocalPosition = new Vector3(0f, 2f + MathF.Min(shownFor, 1f) * 1.2f, 1.5f);
        }
    }

    /// <summary>The next colour bursts from the next place on a loose ring round the cheer.</summary>
    private void Burst()
    {
        var emitter = bursts[burstCount % bursts.Count];
        float a = burstCount * 2.4f;
        float reach = 1.5f + burstCount % 3 * 0.9f;
        emitter.Owner.LocalPosition = new Vector3(MathF.Cos(a) * reach, 1.5f, 1.5f + MathF.Sin(a) * reach * 0.8f);
        emitter.Play();
        burstCount++;
    }
}
