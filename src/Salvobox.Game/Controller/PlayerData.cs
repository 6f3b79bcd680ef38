using Salvobox.Engine.Storage;

namespace Salvobox.Game.Controller;

/// <summary>Reading and counting the stored player data so that old or edited values never wrap or go negative.</summary>
public sealed partial class GameManager
{
    /// <summary>The gems of a new player, given at the first start-up.</summary>
    public const int GemsAtStart = 200;

    /// <summary>The gem balance in the store; a stored negative balance reads as none.</summary>
    public static int GemsIn(PreferenceStore store) => Math.Max(store.GetInt(PlayerKeys.Gem), 0);

    private int Gems => GemsIn(Store);

    /// <summary>Takes the price from the gems when they cover it; otherwise says so and takes nothing.</summary>
    private bool TrySpendGems(int price)
    {
        int gems = Gems;
        if (gems < price)
        {
            screens?.NotEnoughGems();
            return false;
        }

        Store.SetInt(PlayerKeys.Gem, gems - price);
        return true;
    }

    /// <summary>A sum that stops at the limit of a stored integer instead of wrapping round.</summary>
    public static int AddCapped(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);
}
