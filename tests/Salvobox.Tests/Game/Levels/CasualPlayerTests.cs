using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Levels;

/// <summary>The casual automatic player: aims at the stack it goes for, misses a little, blasts and skips videos as a person does.</summary>
public class CasualPlayerTests
{
    /// <summary>Two stacks of 900 strength in the nearest row: no volley clears them, and they reach the loss line in five moves.</summary>
    private static readonly string Hopeless = GameHarness.Level(900, (7, 0, "19"), (7, 9, "19"));

    /// <summary>Plays the line as level 2, the first with an advert loaded for the second chance.</summary>
    private static PlayRecord Play(string levelLine, int seed, Action<Salvobox.Engine.Storage.PreferenceStore>? seeder = null) =>
        StrongPlayer.PlaySimple(
            new GameOptions { Level = 2, LevelText = GameHarness.EmptyLevel() + "\n" + levelLine, Seed = seed, SecondChance = true, Player = AutoPlayerKind.Casual, Seeder = seeder });

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void LoneStack_AnySeed_AimsAtItOrOffAWallBehindItWithinTheAimingError(int seed)
    {
        // Row 2, column 7: the cell spans x 2 to 3 and z 3 to 4; the empty cell behind it has its centre at (2.5, 4.5).
        using var h = GameHarness.Start(levelLine: GameHarness.Level(10, (2, 7, "15")));
        h.Play();
        var casual = new CasualPlayer(seed);

        float aimed = casual.Aim(h.Gm);

        var from = h.Gm.BallMarker!.Position;
        float AngleTo(float x, float z) => MathF.Atan2(x - from.X, z - from.Z) * 180f / MathF.PI;
        if (casual.LastTarget == CasualPlayer.TargetKind.Behind)
        {
            // The stack stands in the straight way, so the line folds at a side wall: aimed at the gap's mirror image.
            float right = AngleTo((2f * Salvobox.Game.Turn.Aim.FoldX) - 2.5f, 4.5f);
            float left = AngleTo((-2f * Salvobox.Game.Turn.Aim.FoldX) - 2.5f, 4.5f);
            Assert.True(MathF.Abs(casual.LastIntended - right) < 0.01f || MathF.Abs(casual.LastIntended - left) < 0.01f, $"Aimed at {casual.LastIntended}, not {right} or {left}.");
        }
        else
        {
            Assert.Equal(AngleTo(2.5f, 3.5f), casual.LastIntended, 0.01f);
        }

        Assert.InRange(aimed, casual.LastIntended - CasualPlayer.MaxError, casual.LastIntended + CasualPlayer.MaxError);
        Assert.NotEqual(casual.LastIntended, aimed);
    }

    [Fact]
    public void SameSeed_PlaysTheSameGame_AnotherSeedAnother()
    {
        string level = GameHarness.Level(60, (1, 2, "15"), (1, 6, "25"), (2, 4, "13"), (3, 1, "14"), (3, 8, "14"));

        var first = Play(level, seed: 7);
        var again = Play(level, seed: 7);
        var other = Play(level, seed: 8);

        Assert.Equal(first, again);
        Assert.NotEqual(first.Angles, other.Angles);
    }

    [Theory]
    [InlineData(PlayerKeys.FreeBlastsAtStart, PlayerKeys.FreeBlastsAtStart - 1)]
    [InlineData(1, 1)]
    public void StackPastTheWarningLine_FiresTheBlastOnlyWhenOneIsFree(int freeBlast, int freeBlastAfter)
    {
        var record = Play(Hopeless, seed: 1, store => store.SetInt(PlayerKeys.FreeBlast, freeBlast));

        Assert.Equal(freeBlastAfter, record.PlayerData[PlayerKeys.FreeBlast]);
    }

    [Fact]
    public void HopelessLevel_OverSeveralSeeds_WatchesTheVideoInSomeLossesButNotAll()
    {
        // No free blast, so every game reaches the loss line.
        var games = Enumerable.Range(1, 10).Select(seed => Play(Hopeless, seed, store => store.SetInt(PlayerKeys.FreeBlast, 1))).ToList();

        Assert.All(games, g => Assert.Equal(PlayOutcome.Lost, g.Outcome));
        Assert.Contains(games, g => g.SecondChanceAfter != null);
        Assert.Contains(games, g => g.SecondChanceAfter == null);
    }
}
