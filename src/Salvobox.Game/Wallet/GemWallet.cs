using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;
using Salvobox.Game.Stats;

namespace Salvobox.Game.Wallet;

/// <summary>The gem balance in the player data, the prices, and spending.</summary>
public sealed class GemWallet
{
    /// <summary>The gems of a new player, given at the first start-up.</summary>
    public const int GemsAtStart = 200;

    public const int GemsPerWin = 3;
    public const int BlastPrice = 100;
    public const int SecondChancePrice = 200;
    public const int ThemePrice = 500;

    /// <summary>A purchase above this many gems is asked about before it is made.</summary>
    public const int AskAbove = 100;

    private readonly PlayContext context;
    private readonly Action notEnough;
    private readonly PlayerStats stats;

    /// <param name="notEnough">Tells the player that a price is out of reach.</param>
    /// <param name="stats">Counts the gems earned and spent.</param>
    public GemWallet(PlayContext context, Action notEnough, PlayerStats stats)
    {
        this.context = context;
        this.notEnough = notEnough;
        this.stats = stats;
    }

    /// <summary>The gem balance in the store; a stored negative balance reads as none.</summary>
    public static int GemsIn(PreferenceStore store) => Math.Max(store.GetInt(PlayerKeys.Gem), 0);

    public int Gems => GemsIn(context.Store);

    /// <summary>Whether a purchase at <paramref name="price"/> waits for a confirming press.</summary>
    public static bool AsksFirst(int price) => price > AskAbove;

    /// <summary>Takes the price from the gems when they cover it; otherwise says so and takes nothing.</summary>
    public bool TrySpendGems(int price)
    {
        int gems = Gems;
        if (gems < price)
        {
            notEnough();
            return false;
        }

        context.Store.SetInt(PlayerKeys.Gem, gems - price);
        stats.GemsSpent(price);
        return true;
    }

    public void Earn(int gems)
    {
        context.Store.SetInt(PlayerKeys.Gem, PlayerData.AddCapped(Gems, gems));
        stats.GemsEarned(gems);
    }
}
