using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;

namespace Salvobox.Game.Turn;

/// <summary>The win effect: bursts of confetti and a cheer that rises over the board once it is shown.</summary>
public sealed class WinEffect : Behaviour
{
    private static readonly Color[] Confetti =
    {
        new(1f, 0.35f, 0.4f), new(1f, 0.8f, 0.2f), new(0.3f, 0.85f, 0.5f), new(0.35f, 0.65f, 1f), new(0.8f, 0.45f, 1f),
    };

    private readonly List<ParticleEmitter> bursts = new();
    private Text3D? cheer;
    private float shownFor = -1f;

    public override void OnCreate()
    {
        for (int i = 0; i < Confetti.Length; i++)
        {
            var burst = Scene.CreateObject("Confetti", Owner);
            float a = i * MathF.Tau / Confetti.Length;
            burst.LocalPosition = new Vector3(MathF.Cos(a) * 2.5f, 1.5f, 1.5f + MathF.Sin(a) * 2f);
            var emitter = burst.AddComponent(new ParticleEmitter(40, 1.8f, 6f, 0.12f, (uint)(i * 7919 + 13)) { Color = Confetti[i], Gravity = 6f });
            bursts.Add(emitter);
        }

        var text = Scene.CreateObject("Cheer", Owner);
        text.LocalPosition = new Vector3(0f, 2f, 1.5f);
        cheer = text.AddComponent(new Text3D { Text = "LEVEL CLEAR!", Size = 1.1f, Color = new Color(1f, 0.85f, 0.3f) });
        Scene.Awaken(Owner);
    }

    public override void OnFrame()
    {
        if (shownFor < 0f)
        {
            shownFor = 0f;
            foreach (var b in bursts)
            {
                b.Play();
            }
        }

        shownFor += Clock.DeltaTime;
        if (cheer != null)
        {
            cheer.Owner.LocalPosition = new Vector3(0f, 2f + MathF.Min(shownFor, 1f) * 1.2f, 1.5f);
        }
    }
}
