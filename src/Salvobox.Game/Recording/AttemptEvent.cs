namespace Salvobox.Game.Recording;

/// <summary>
/// One moment of an attempt. <see cref="Frame"/> counts game frames since the level's scene was loaded (none
/// run while paused). An event <see cref="InFrame"/> happened inside that game frame (a released drag, a key);
/// one that is not happened after that many game frames, before the next (a button, a service's answer).
/// <see cref="Value"/> is the angle fired, or a frame's length; nothing otherwise.
/// </summary>
public readonly record struct AttemptEvent(AttemptEventKind Kind, long Frame, bool InFrame, float Value = 0f);
