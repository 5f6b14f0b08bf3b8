/*
 * Tests the balances kept by PurchaseManager: when its load hooks run, how credits and debits are
 * bounded, and what survives a restart. A BalanceRun is one run of the app on a data folder, so
 * disposing it and opening another on the same folder plays a restart. The load hooks wait for the
 * first frame, so tests that never step start without the gift of 3 hints that GiftingManager
 * credits.
 */
using System.Text;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests;

public sealed class PurchaseManagerTests
{
    [Fact]
    public void TheFirstLoadHookRunsOncePerInstallAndTheLoadHookOnEveryRun()
    {
        using var data = new TempFolder();
        using (var run = new BalanceRun(data.Path))
        {
            Assert.Equal(0, run.Manager.GetBalance("hints"));
            run.Step();
            Assert.Equal((3, 1, 1), (run.Manager.GetBalance("hints"), run.Manager.FirstLoads, run.Manager.Loads));
            // The gift raises the change event once; after the restart the balance is read back
            // from the store and raises nothing.
            Assert.Equal(["hints"], run.Changes);
            run.Step(3);
            Assert.Equal(1, run.Manager.Loads);
        }
        using (var restarted = new BalanceRun(data.Path))
        {
            restarted.Step();
            Assert.Equal((3, 0, 1), (restarted.Manager.GetBalance("hints"), restarted.Manager.FirstLoads, restarted.Manager.Loads));
            Assert.Empty(restarted.Changes);
        }
    }

    /// <summary>
    /// The sum is capped at int.MaxValue. From one below the top a credit of 5 still adds 1 and
    /// raises the event; at the top nothing changes, so nothing is raised.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, false)]
    [InlineData(5, -2, 5, false)]
    [InlineData(5, 4, 9, true)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue, true)]
    [InlineData(int.MaxValue, 1, int.MaxValue, false)]
    public void ACreditAddsOnlyPositiveAmountsAndStopsAtTheTop(int start, int amount, int expected, bool raised)
    {
        using var data = new TempFolder();
        using var run = new BalanceRun(data.Path);
        run.Manager.Balances.SetValue(start, "coins");
        // Drops whatever the setup raised, so the list holds only changes made by the call under
        // test.
        run.Changes.Clear();

        run.Manager.CreditBalance("coins", amount);

        Assert.Equal(expected, run.Manager.GetBalance("coins"));
        Assert.Equal(raised ? ["coins"] : [], run.Changes);
    }

    /// <summary>
    /// A refused debit takes nothing at all: 3 from a balance of 2 leaves 2. A negative amount is
    /// refused too, as it would otherwise add to the balance.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 0)]
    [InlineData(1, 1, true, 0)]
    [InlineData(4, 3, true, 1)]
    [InlineData(2, 3, false, 2)]
    [InlineData(2, -5, false, 2)]
    public void ADebitTakesTheAmountOnlyWhenTheBalanceHoldsItAndRefusesNegativeAmounts(int start, int amount, bool taken, int left)
    {
        using var data = new TempFolder();
        using var run = new BalanceRun(data.Path);
        run.Manager.Balances.SetValue(start, "hints");
        run.Changes.Clear();

        Assert.Equal(taken, run.Manager.DebitBalance("hints", amount));

        Assert.Equal(left, run.Manager.GetBalance("hints"));
        Assert.Equal(taken ? ["hints"] : [], run.Changes);
    }

    [Fact]
    public void AnUncheckedDebitMayGoBelowZeroButNeverWrapsAround()
    {
        using var data = new TempFolder();
        using var run = new BalanceRun(data.Path);

        run.Manager.DebitBalanceUnchecked("hints", 2);
        Assert.Equal(-2, run.Manager.GetBalance("hints"));
        run.Manager.DebitBalanceUnchecked("hints", int.MaxValue);
        // The debit before this one already passes the lower end, since -2 - 2147483647 is one
        // below int.MinValue, so the balance stops there and this one must leave it unchanged.
        run.Manager.DebitBalanceUnchecked("hints", int.MaxValue);
        Assert.Equal(int.MinValue, run.Manager.GetBalance("hints"));
    }

    [Fact]
    public void EveryChangeIsWrittenAtOnceToAScrambledStore()
    {
        using var data = new TempFolder();
        using (var run = new BalanceRun(data.Path))
        {
            run.Manager.CreditBalance("hints", 7);
            // Read while the run is still open, so the credit itself must have written the file,
            // not the shutdown.
            var file = File.ReadAllBytes(Path.Combine(data.Path, "pmdata"));
            Assert.DoesNotContain("bl_hints", Encoding.UTF8.GetString(file), StringComparison.Ordinal);
        }
        using var restarted = new BalanceRun(data.Path);
        Assert.Equal(7, restarted.Manager.GetBalance("hints"));
        Assert.Equal(0, restarted.Manager.GetBalance("never set"));
    }

    private sealed class GiftingManager : PurchaseManager
    {
        public int FirstLoads;
        public int Loads;

        protected override void OnFirstLoad()
        {
            FirstLoads++;
            CreditBalance("hints", 3);
        }

        protected override void OnLoad() => Loads++;
    }

    /// <summary>One run of the app on a kept data folder, with the balance manager in its scene.</summary>
    private sealed class BalanceRun : EngineHost
    {
        public BalanceRun(string dataFolder)
            : base(new HeadlessHostOptions { DataFolder = dataFolder, Draw = false })
        {
            Manager = new SceneObject("balances").AddComponent<GiftingManager>();
            // Subscribed before the first frame, so the credit made in OnFirstLoad is recorded
            // too.
            Manager.BalanceChanged += Changes.Add;
        }

        public GiftingManager Manager { get; }

        public List<string> Changes { get; } = [];
    }
}
