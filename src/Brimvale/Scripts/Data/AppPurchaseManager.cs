using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// The player's hint balance: credited by level rewards, first daily solves, dialogs and a one-time
/// starting gift, debited by one for each hint revealed on the board.
/// </summary>
public sealed class AppPurchaseManager : PurchaseManager
{
    public const string BalanceHints = "hints";

    /// <summary>Hints given once per install.</summary>
    public int initialHints = 3;

    /// <summary>The registered balance manager as the game's, or none.</summary>
    public static new AppPurchaseManager? Instance => PurchaseManager.Instance as AppPurchaseManager;

    public int HintsLeft => GetBalance(BalanceHints);

    public void CreditHints(int amount) => CreditBalance(BalanceHints, amount);

    /// <summary>Takes the hints only when the balance holds that many; true when taken.</summary>
    public bool DebitHints(int amount) => DebitBalance(BalanceHints, amount);

    protected override void OnFirstLoad() => CreditHints(initialHints);

    protected override TavikPrefs OpenPrefs() => DamagedStores.OpenPrefs(PrefsIdentifier, PrefsSettings);
}
