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

    /// <summary>
    /// The base's settings, except that a failed write is reported and not raised: a hint spent on a full disk
    /// or in a read-only data folder must not stop the board; the balance is written with the next change.
    /// </summary>
    protected override TavikPrefs.Settings PrefsSettings => new()
    {
        Autosave = base.PrefsSettings.Autosave,
        EncryptionType = base.PrefsSettings.EncryptionType,
        IgnoreExceptions = base.PrefsSettings.IgnoreExceptions,
        DiscardFileOnInvalidData = base.PrefsSettings.DiscardFileOnInvalidData,
        ReportWriteFailures = true,
    };

    protected override TavikPrefs OpenPrefs() => DamagedStores.OpenPrefs(PrefsIdentifier, PrefsSettings);
}
