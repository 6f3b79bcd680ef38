using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Editor;

/// <summary>One game of a live check: which check it belongs to, who played and how it went.</summary>
public sealed record CheckedGameResult(int Check, AutoPlayerKind Player, PlayRecord Record);
