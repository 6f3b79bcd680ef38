/*
 * Brings the same list of shots to its end in three ways: in one run from the start, in a game
 * stopped after some moves and continued, and in a copy of that stopped game. Started builds and
 * runs a game up to the stop, Position.Copy duplicates it, and PlayOn feeds in the remaining
 * angles. The ends are compared by the play record and by the text from Board, so any state that
 * should survive a copy has to show in one of the two.
 */
using System.Globalization;
using System.Text;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Pieces;
using Salvobox.Game.Services;
using Salvobox.LevelCheck;

namespace Salvobox.Tests.LevelCheck;

/// <summary>
/// A game copied between two moves plays on exactly as the game it was copied from, and as the same game
/// replayed from its start: the strong player's tries on copies choose what its replays chose.
/// </summary>
public sealed class PositionCopyTests
{
    /// <summary>
    /// Shipped levels played by the simple player at a difficulty, with the second chance taken when the
    /// game offers it (the high difficulties lose a first time, and some again after it), every position of
    /// it copied in turn.
    /// </summary>
    [Theory]
    [InlineData(4, 10000, 5, false)]
    [InlineData(17, 10000, 2, false)]
    [InlineData(50, 30000, 3, false)]
    [InlineData(104, 90000, 4, true)]
    [InlineData(150, 90000, 1, true)]
    [InlineData(199, 90000, 6, true)]
    public void CopyAtEveryPosition_PlaysOnAsTheReplayFromTheStart(int level, int difficulty, int seed, bool secondChance)
    {
        var setup = CheckedGame.AtDifficulty(ContentTexts.ShippedLevels(), level, difficulty, seed) with { SecondChance = true };
        var played = StrongPlayer.PlaySimple(setup);
        var angles = played.Angles;
        Assert.True(angles.Count >= 2, "the level should last a few moves");
        // Guards the rows themselves: those marked true must really use the second chance, or that
        // path would go untested.
        Assert.Equal(secondChance, played.SecondChanceAfter != null);
        var (whole, wholeBoard) = Play(setup, angles);
        // The replay must match the first play before copies can be measured against it.
        Assert.Equal(played, whole);

        // k moves are played before the copy and the rest after it: k = 0 copies an untouched
        // game, and the last round leaves one move.
        for (int k = 0; k < angles.Count; k++)
        {
            using var start = Started(setup, angles.Take(k).ToArray());
            Assert.Equal(PlayOutcome.Playing, start.Game.Record!.Outcome);
            using var copy = start.Copy();
            var rest = angles.Skip(k).ToArray();

            // The copy plays first on purpose. If it shared changeable state with the original,
            // the original's own run afterwards would end on a different board.
            var (fromCopy, copyBoard) = copy.PlayOn(rest);
            var (fromOriginal, originalBoard) = start.PlayOn(rest);

            Assert.Equal(whole, fromCopy);
            Assert.Equal(whole.PlayerData, fromCopy.PlayerData);
            Assert.Equal(wholeBoard, copyBoard);
            Assert.Equal(wholeBoard, originalBoard);
        }
    }

    [Theory]
    [InlineData(12, 10000, 7)]
    [InlineData(36, 40000, 3)]
    [InlineData(120, 80000, 9)]
    public void StrongPlayer_OnCopies_ChoosesAsWithReplays(int level, int difficulty, int seed)
    {
        var setup = CheckedGame.AtDifficulty(ContentTexts.ShippedLevels(), level, difficulty, seed) with { SecondChance = true };

        var replayed = new StrongPlayer(setup) { Shortlist = 3, Spread = 1 }.Play();
        // Shortlist and Spread equal those of the replaying player, so only the copying and the
        // two parallel tries could cause a different choice.
        var copied = new StrongPlayer(setup) { Shortlist = 3, Spread = 1, Copier = ObjectGraphCopy.Copy, Parallelism = () => 2 }.Play();

        Assert.Equal(replayed, copied);
        Assert.Equal(replayed.PlayerData, copied.PlayerData);
    }

    /// <summary>
    /// Arrays hash by identity, so a copied key has a new hash and the copied table must be
    /// arranged for it.
    /// </summary>
    [Fact]
    public void Copy_TablesKeyedByIdentity_FindTheirCopiedKeys()
    {
        var key = new object[1];
        var table = new Dictionary<object, int>(ReferenceEqualityComparer.Instance) { [key] = 1, [new object[2]] = 2 };
        var set = new HashSet<object[]> { key };
        // Removing an entry and adding another reuses the freed slot in the dictionary, a layout
        // that the copy must also get through with its order intact.
        table.Remove(table.Keys.Last());
        table[new object[3]] = 3;

        // Key, table and set travel in one graph, so that all three refer to the same copied key.
        // Copied one by one, each would get a key of its own.
        var copy = (object[])ObjectGraphCopy.Copy(new object[] { key, table, set });
        var copiedKey = (object[])copy[0];
        var copiedTable = (Dictionary<object, int>)copy[1];
        var copiedSet = (HashSet<object[]>)copy[2];

        Assert.NotSame(key, copiedKey);
        Assert.Equal(1, copiedTable[copiedKey]);
        // Finding the old key would mean that the copy still refers to the original's objects.
        Assert.False(copiedTable.ContainsKey(key));
        Assert.Contains(copiedKey, copiedSet);
        Assert.Equal(table.Values, copiedTable.Values);
        Assert.Equal([1, 3], copiedTable.Keys.Select(k => ((object[])k).Length));
    }

    private static (PlayRecord Record, string Board) Play(GameOptions setup, IReadOnlyList<float> angles)
    {
        using var game = Started(setup, angles);
        return (game.Game.Record!, Board(game.Game));
    }

    /// <summary>
    /// Runs the game through the given moves and hands it back undisposed; the caller owns it. The
    /// setup is copied by the with expression, so one setup serves for many lists of angles.
    /// </summary>
    private static Position Started(GameOptions setup, IReadOnlyList<float> angles)
    {
        var services = new UnattendedServices();
        var game = SalvoboxGame.Start(setup with { Moves = angles }, _ => services.Registry, console: null);
        var position = new Position(game, services);
        Assert.True(position.Run());
        return position;
    }

    /// <summary>Everything a move can leave behind: the stacks, the balls, the clock, the player data.</summary>
    private static string Board(SalvoboxGame game)
    {
        var gm = game.Controller!;
        var text = new StringBuilder();
        // The R format writes floats so that they read back exactly; even the smallest drift
        // between two runs changes the text.
        text.Append(CultureInfo.InvariantCulture, $"state {gm.state} balls {gm.total_ball_count} at {gm.BallMarker.Position.X:R},{gm.BallMarker.Position.Z:R} ");
        text.Append(CultureInfo.InvariantCulture, $"time {game.Engine.Clock.Time:R} frames {game.Engine.Clock.GameFrameCount}\n");
        foreach (var tile in gm.tiles)
        {
            // Skips empty places and stacks that are gone, so only what still stands is compared.
            if (tile != null && tile.Exists && tile.GetComponent<StackManager>() is { } s)
            {
                text.Append(CultureInfo.InvariantCulture, $"{s.x},{s.y} {s.TypeCode} {s.value} {tile.Position.X:R},{tile.Position.Y:R},{tile.Position.Z:R}\n");
            }
        }

        // Sorted, so that the order in which values were stored does not count as a difference.
        foreach (var (key, value) in game.Engine.Store.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"{key}={value}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Keeps a game with the services whose Tick drives its runner; a copy needs its own pair.
    /// Disposing a position ends only its own game.
    /// </summary>
    private sealed class Position(SalvoboxGame game, UnattendedServices services) : IDisposable
    {
        public SalvoboxGame Game { get; } = game;

        public bool Run() => new GameRunner(Game, services.Tick).RunToEnd();

        public Position Copy()
        {
            // One array makes one graph, so references between the game and its services lead to
            // the copies. The advert link is looked up by engine and may be absent, in which case
            // its slot stays null.
            var copied = (object?[])ObjectGraphCopy.Copy(new object?[] { Game, services, AdvertLink.Find(Game.Engine) });
            var copy = new Position((SalvoboxGame)copied[0]!, (UnattendedServices)copied[1]!);
            if (copied[2] is AdvertLink link)
            {
                // Ties the copied link to the copied engine, where a later lookup expects it.
                AdvertLink.Adopt(copy.Game.Engine, link);
            }

            return copy;
        }

        public (PlayRecord Record, string Board) PlayOn(IReadOnlyList<float> angles)
        {
            Game.Continue(angles);
            Assert.True(Run());
            return (Game.Record!, Board(Game));
        }

        public void Dispose() => Game.Dispose();
    }
}
