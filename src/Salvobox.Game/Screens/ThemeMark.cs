namespace Salvobox.Game.Screens;

/// <summary>What the theme browser's select button shows for the theme on view.</summary>
public enum ThemeMark
{
    /// <summary>The theme the game is in now: the words "IN USE".</summary>
    InUse,

    /// <summary>A theme owned but not in use: a tick, to choose it.</summary>
    Owned,

    /// <summary>A theme not owned yet: the gem and its price.</summary>
    ForSale,
}
