namespace Salvobox.Game.Speed;

/// <summary>Why the game is paused; several can hold at once, and it resumes when none does.</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The player opened the pause screen.</summary>
    Menu = 1,

    /// <summary>
    /// The game is out of sight: the social service's overlay covers it, or the window lost its focus or was
    /// minimised (the desktop host reports that through the social stand-in's hide callback).
    /// </summary>
    Hidden = 2,

    /// <summary>A confirmation asks before a step that cannot be taken back.</summary>
    Question = 4,
}
