namespace Salvobox.Game.Controller;

/// <summary>Counting the stored player data so that old or edited values never wrap round.</summary>
public static class PlayerData
{
    /// <summary>A sum that stops at the limit of a stored integer instead of wrapping round.</summary>
    public static int AddCapped(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);
}
