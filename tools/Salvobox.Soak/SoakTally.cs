namespace Salvobox.Soak;

/// <summary>What the soak found, added up over games.</summary>
public sealed class SoakTally
{
    public long Volleys { get; set; }

    public long Balls { get; set; }

    public long BallSteps { get; set; }

    /// <summary>The largest travel speed any ball in flight had after a physics step.</summary>
    public float LargestSpeed { get; set; }

    public long BallsOutsideBox { get; set; }

    public long BallsInsideBlock { get; set; }

    /// <summary>Moves that took more than <see cref="SoakProbe.LongMoveSeconds"/> of game time from the release to their end.</summary>
    public long LongMoves { get; set; }

    /// <summary>Of the long moves, those in which every ball still out was shut in behind blocks when it got long.</summary>
    public long LongMovesShutIn { get; set; }

    /// <summary>Of the long moves, those in which the balls still out at the 60 s mark broke nothing from then on.</summary>
    public long LongMovesStalled { get; set; }

    /// <summary>Balls still in flight when they reached the longest flight a ball is given, and the volleys they were in.</summary>
    public long BallsFlownLongest { get; set; }

    public long VolleysFlownLongest { get; set; }

    /// <summary>The longest move seen, in seconds of game time.</summary>
    public double LongestMove { get; set; }

    /// <summary>Where the first few faults were seen, for a reader to replay.</summary>
    public List<string> Examples { get; } = new();

    public void Add(SoakTally other)
    {
        Volleys += other.Volleys;
        Balls += other.Balls;
        BallSteps += other.BallSteps;
        LargestSpeed = MathF.Max(LargestSpeed, other.LargestSpeed);
        BallsOutsideBox += other.BallsOutsideBox;
        BallsInsideBlock += other.BallsInsideBlock;
        LongMoves += other.LongMoves;
        LongMovesShutIn += other.LongMovesShutIn;
        LongMovesStalled += other.LongMovesStalled;
        BallsFlownLongest += other.BallsFlownLongest;
        VolleysFlownLongest += other.VolleysFlownLongest;
        LongestMove = Math.Max(LongestMove, other.LongestMove);
        foreach (var e in other.Examples)
        {
            if (Examples.Count < 20)
            {
                Examples.Add(e);
            }
        }
    }
}
