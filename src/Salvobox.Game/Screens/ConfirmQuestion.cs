namespace Salvobox.Game.Screens;

/// <summary>What the confirmation asks: its title, a line or two saying what follows, and the confirm button's word.</summary>
public readonly record struct ConfirmQuestion(string Title, string Text, string Accept);
