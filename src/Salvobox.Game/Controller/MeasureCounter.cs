namespace Salvobox.Game.Controller;

/// <summary>The counter of the level measurement that a cell type adds to; only the log line shows them.</summary>
public enum MeasureCounter
{
    None,
    Bomb,
    Metal,
    Ball,
    Blast,
    Split,
    Net,
}
