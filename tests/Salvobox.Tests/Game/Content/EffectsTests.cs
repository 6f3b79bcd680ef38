/*
 * Checks the visual effects by the values they hold after a chosen number of frames, not by the
 * picture drawn from them. Each test starts its own game in a GameHarness on a small or empty
 * level, takes the effect's component from the scene, sets the effect off and compares its state.
 * The step counts and the direct OnFrame calls decide how much time passes, so they are part of
 * what is asserted.
 */
using System.Numerics;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Ui;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Content;

/// <summary>The effects stay in the box and read: splashes, trails, the flash's glow and the numbers' size.</summary>
public class EffectsTests
{
    /// <summary>
    /// Each row starts 0.2 from one wall (4.8 against 5, 6.8 against 7), so particles thrown that
    /// way would soon cross it if nothing held them back.
    /// </summary>
    [Theory]
    [InlineData(4.8f, -1f)]
    [InlineData(-4.8f, 3f)]
    [InlineData(0f, 6.8f)]
    [InlineData(0f, -6.8f)]
    public void ASplashAtTheWall_StaysInsideTheBox(float x, float z)
    {
        using var h = GameHarness.Start(3, GameHarness.EmptyLevel());
        var splash = h.Engine.Scene.Instantiate("Prefabs/Splash", new Vector3(x, 0.5f, z));
        var emitter = splash.GetComponent<ParticleEmitter>()!;
        h.Step();
        emitter.Play();
        // The furthest reach is kept over all 40 frames, so a particle that leaves the box for a
        // single frame still fails the test; the absolute value lets one bound serve both opposite
        // walls.
        float widest = 0f, deepest = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            h.Step();
            foreach (var p in emitter.Particles)
            {
                widest = MathF.Max(widest, MathF.Abs(p.Position.X));
                deepest = MathF.Max(deepest, MathF.Abs(p.Position.Z));
            }
        }

        // The walls' inner faces stand at x = 5 and z = 7.
        Assert.InRange(widest, 0f, 5f);
        Assert.InRange(deepest, 0f, 7f);
        Assert.True(emitter.Unlit);
    }

    [Fact]
    public void TwoSplashesInDifferentPlaces_AreThrownDifferently()
    {
        using var h = GameHarness.Start(3, GameHarness.EmptyLevel());
        ParticleEmitter Burst(Vector3 at)
        {
            var e = h.Engine.Scene.Instantiate("Prefabs/Splash", at).GetComponent<ParticleEmitter>()!;
            e.Play();
            return e;
        }

        var a = Burst(new Vector3(-2f, 0.5f, 1f));
        var b = Burst(new Vector3(2f, 0.5f, 1f));
        // Velocities are read with no step in between, so Play itself must fill the particle list.
        // The two places differ in x alone.
        Assert.NotEqual(a.Particles[0].Velocity, b.Particles[0].Velocity);
    }

    [Fact]
    public void ABallsTrail_FollowsItsLastPlaces_AndForgetsAJump()
    {
        using var h = GameHarness.Start(3, GameHarness.EmptyLevel());
        var ball = h.NewBall(new Vector3(0f, 0.15f, -6f));
        var trail = ball.GetComponent<Trail>()!;
        for (int i = 1; i <= 8; i++)
        {
            ball.Position = new Vector3(0f, 0.15f, -6f + 0.3f * i);
            trail.OnFrame();
        }

        // Nine places were visited but six are held, newest first: index 0 is at z = -3.6 and
        // index 1 at z = -3.9.
        Assert.Equal(6, trail.Count);
        Assert.Equal(-6f + 0.3f * 8, trail[0].Z, 4);
        Assert.Equal(-6f + 0.3f * 7, trail[1].Z, 4);

        // This move is about 7.7 long against 0.3 for the earlier ones; the trail drops its old
        // places, or it would draw a streak across the board.
        ball.Position = new Vector3(4f, 0.15f, 3f);
        trail.OnFrame();
        Assert.Equal(1, trail.Count);
    }

    [Fact]
    public void AFlash_GlowsAtOnce_AndLetsGoWithTheColour()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (3, 4, "15")));
        var stack = h.StackAt(3, 4);
        var body = stack.GetChild(1).GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.Equal(0f, body.Glow);

        stack.Manager().StackFlushTrigger();
        Assert.Equal(1f, body.Glow);
        // The glow must be partway down after 3 frames and exactly zero after 15, so changing the
        // fade's length can break either bound.
        h.Step(3);
        Assert.InRange(body.Glow, 0.1f, 0.9f);
        h.Step(12);
        Assert.Equal(0f, body.Glow);
    }

    [Theory]
    [InlineData(20, "19", 0.72f)]
    [InlineData(33, "19", 0.56f)]
    [InlineData(38, "19", 0.6f)]
    [InlineData(20, "29", 0.36f)]
    [InlineData(20, "99", 0.6f)]
    [InlineData(56, "h9", 1.4f)]
    public void ANumber_MayBeAsWideAsItsShapeAllows(int level, string code, float width)
    {
        using var h = GameHarness.Start(level, GameHarness.Level(50, (2, 4, code)));
        var label = h.StackAt(2, 4).FindChild("l_num")!.GetComponent<Text3D>()!;
        Assert.Equal(width, label.MaxWidth, 3);
    }

    [Fact]
    public void SignsDrawOverLabels_AndLabelsDoNot()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (3, 4, "15")));
        var gm = h.Gm;
        Assert.True(gm.Warnings!.FindChild("WarningSign")!.GetComponent<Text3D>()!.OnTop);
        Assert.True(gm.l_ballcounter!.OnTop);
        Assert.False(h.StackAt(3, 4).FindChild("l_num")!.GetComponent<Text3D>()!.OnTop);
    }
}
