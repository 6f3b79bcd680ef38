namespace Salvobox.Game.Editor;

/// <summary>The level at one moment of its editing: its line and the level number it is built as.</summary>
public readonly record struct EditorSnapshot(string Line, int Level);
