namespace Salvobox.Soak;

/// <summary>What the soak found, added up over games.</summary>
public sealed class SoakTally
{
    public long Volleys { get; set; }

    public long Balls { get; set; }

    public long BallSteps { get; set; }

    /// <summary>The largest travel speed any ball in flight had after a physics step.</summary>
    public float LargestSpeed { get; set; }

    /// <summary>The longest way a ball went in one step, as a share of what its speed allows.</summary>
    public float LargestStepShare { get; set; }

    public long BallsOutsideBox { get; set; }

    public long BallsInsideBlock { get; set; }

    /// <summary>Steps in which a ball went farther than its speed takes it.</summary>
    public long Jumps { get; set; }

    /// <summary>Steps in which a ball's way crossed a block that was solid for it.</summary>
    public long Crossings { get; set; }

    /// <summary>Ball hits on blocks checked against their stacks' values, and those that were not counted once each.</summary>
    public long HitsChecked { get; set; }

    public long HitsMiscounted { get; set; }

    /// <summary>Steps in which two or more balls hit one block.</summary>
    public long SharedHits { get; set; }

    /// <summary>Moves that took more than <see cref="SoakProbe.LongMoveSeconds"/> of game time: allowed while the board's value keeps falling.</summary>
    public long LongMoves { get; set; }

    /// <summary>Moves in which the board's value stopped falling for <see cref="SoakProbe.StallSeconds"/> with balls out, past the long mark.</summary>
    public long StalledMoves { get; set; }

    /// <summary>Moves that lasted beyond <see cref="SoakProbe.LongestMoveSeconds"/>.</summary>
    public long EndlessMoves { get; set; }

    /// <summary>The longest move seen, in seconds of game time.</summary>
    public double LongestMove { get; set; }

    /// <summary>How often each rule that keeps a move ending fired: wedged balls, orbiting balls, turns off the player's wall.</summary>
    public long WedgedRescues { get; set; }

    public long OrbitRescues { get; set; }

    public long Turns { get; set; }

    /// <summary>Where the first few faults were seen, for a reader to replay.</summary>
    public List<string> Examples { get; } = new();

    public long Faults => BallsOutsideBox + BallsInsideBlock + Jumps + Crossings + HitsMiscounted + StalledMoves + EndlessMoves;

    public void Add(SoakTally other)
    {
        Volleys += other.Volleys;
        Balls += other.Balls;
        BallSteps += other.BallSteps;
        LargestSpeed = MathF.Max(LargestSpeed, other.LargestSpeed);
        LargestStepShare = MathF.Max(LargestStepShare, other.LargestStepShare);
        BallsOutsideBox += other.BallsOutsideBox;
        BallsInsideBlock += other.BallsInsideBlock;
        Jumps += other.Jumps;
        Crossings += other.Crossings;
        HitsChecked += other.HitsChecked;
        HitsMiscounted += other.HitsMiscounted;
        SharedHits += other.SharedHits;
        LongMoves += other.LongMoves;
        StalledMoves += other.StalledMoves;
        EndlessMoves += other.EndlessMoves;
        LongestMove = Math.Max(LongestMove, other.LongestMove);
        WedgedRescues += other.WedgedRescues;
        OrbitRescues += other.OrbitRescues;
        Turns += other.Turns;
        foreach (var e in other.Examples)
        {
            if (Examples.Count < 20)
            {
                Examples.Add(e);
            }
        }
    }
}
