namespace Salvobox.Game.Recording;

/// <summary>What the player did at one moment of an attempt, or how long a game frame lasted.</summary>
public enum AttemptEventKind
{
    /// <summary>The play button: the camera tilts and the first aim begins.</summary>
    Start,

    /// <summary>A volley fired at the event's angle.</summary>
    Fire,

    /// <summary>The player called the volley back.</summary>
    Recall,

    /// <summary>The blast broke the nearest rows (free or paid for).</summary>
    Blast,

    /// <summary>The second chance (by gems or by a video) pushed the board back.</summary>
    SecondChance,

    /// <summary>The camera tilt changed.</summary>
    Tilt,

    /// <summary>A game frame that lasted other than the attempt's frame length (a slow frame in the window).</summary>
    FrameLength,
}
