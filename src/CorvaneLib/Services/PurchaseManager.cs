using CorvaneLib.Tavikstore;

namespace CorvaneLib.Utils;

/// <summary>
/// Named integer balances of the app (the game keeps its hints here) in one obfuscated preference store,
/// with an event on every change. Two hooks let a subclass act on load: <see cref="OnFirstLoad"/> once over
/// the install's life (a starting gift), then <see cref="OnLoad"/> on every run, both before the first frame.
/// Balances stay within the 32-bit range: a credit that would pass the top stops there.
/// </summary>
public abstract class PurchaseManager : AwakeSingleton<PurchaseManager>
{
    public const string PrefsIdentifier = "pmdata";
    public const string BalanceKeyPrefix = "bl_";
    public const string FirstLoadCompletedKey = "flc";

    private TavikPrefs? _prefs;

    /// <summary>Raised with the balance's name after each change.</summary>
    public event Action<string>? BalanceChanged;

    /// <summary>The store's settings: every change written at once, scrambled, failures raised.</summary>
    protected virtual TavikPrefs.Settings PrefsSettings => new()
    {
        Autosave = TavikPrefs.AutosaveMode.Sync,
        EncryptionType = TavikPrefs.EncryptionType.Obfuscation,
        IgnoreExceptions = false,
        DiscardFileOnInvalidData = false,
    };

    /// <summary>The balances by name, stored as "bl_" + name.</summary>
    public DataEntryGroup<int> Balances => Prefs.Group(BalanceKeyPrefix, 0, Argument.OfType<string>("sku"));

    /// <summary>Whether the first-load hook has run on this install.</summary>
    public DataEntry<bool> FirstLoadCompleted => Prefs.Entry(FirstLoadCompletedKey, false);

    private TavikPrefs Prefs => _prefs ??= OpenPrefs();

    public override void OnCreate()
    {
        base.OnCreate();
        Balances.ValueChanged += OnBalanceValueChanged;
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!FirstLoadCompleted.Value)
        {
            OnFirstLoad();
            FirstLoadCompleted.Value = true;
        }
        OnLoad();
    }

    public override void OnTeardown()
    {
        if (_prefs is not null)
        {
            Balances.ValueChanged -= OnBalanceValueChanged;
        }
        base.OnTeardown();
    }

    /// <summary>The balance; 0 when it was never set.</summary>
    public int GetBalance(string balanceName) => Balances.GetValue(RequireName(balanceName));

    /// <summary>Adds a positive amount (0 and less are ignored); the sum stops at the largest 32-bit value.</summary>
    public void CreditBalance(string balanceName, int amount)
    {
        if (amount <= 0)
        {
            return;
        }
        var current = GetBalance(balanceName);
        var credited = (int)Math.Min((long)current + amount, int.MaxValue);
        if (credited != current)
        {
            Balances.SetValue(credited, balanceName);
        }
    }

    /// <summary>
    /// Takes the amount when the balance holds at least that much and answers true; otherwise changes
    /// nothing and answers false. A negative amount would be a credit in disguise and is refused.
    /// </summary>
    public bool DebitBalance(string balanceName, int amount)
    {
        if (amount < 0)
        {
            Logger.LogError($"Refused a debit of {amount} from the balance {balanceName}: the amount is negative");
            return false;
        }
        var current = GetBalance(balanceName);
        if (current < amount)
        {
            return false;
        }
        if (amount > 0)
        {
            Balances.SetValue(current - amount, balanceName);
        }
        return true;
    }

    /// <summary>Subtracts without a check, so the balance may go below zero (but never wraps around).</summary>
    public void DebitBalanceUnchecked(string balanceName, int amount)
    {
        var current = GetBalance(balanceName);
        var result = (int)Math.Clamp((long)current - amount, int.MinValue, int.MaxValue);
        Balances.SetValue(result, balanceName);
    }

    /// <summary>Runs once per install, before the first frame of the run that first meets an empty store.</summary>
    protected virtual void OnFirstLoad()
    {
    }

    /// <summary>Runs on every run, before the manager's first frame, after <see cref="OnFirstLoad"/>.</summary>
    protected virtual void OnLoad()
    {
    }

    /// <summary>The store, opened on first use; a subclass may ensure what it needs of the save system first.</summary>
    protected virtual TavikPrefs OpenPrefs() => new(PrefsIdentifier, PrefsSettings);

    private void OnBalanceValueChanged(int oldValue, int newValue, object[] args) => BalanceChanged?.Invoke((string)args[0]);

    private static string RequireName(string balanceName) =>
        string.IsNullOrEmpty(balanceName) ? throw new ArgumentException("A balance needs a name", nameof(balanceName)) : balanceName;
}
