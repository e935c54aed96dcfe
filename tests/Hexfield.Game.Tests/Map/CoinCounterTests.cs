/*
 * Checks the coin counter: how an amount is written, how it counts to a new one, and how flying
 * coins precede the count. The constructor builds the counter from its screen template under a
 * canvas in a fresh runtime, and the tests move time on with StepSeconds. The culture is fixed to
 * the invariant one during a test, because the expected texts use its comma, and Dispose puts the
 * old one back.
 */
using System.Globalization;
using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Map;

public class CoinCounterTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly CurrencyContainerUi _counter;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the culture as it was
    /// before the change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public CoinCounterTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _rt = Runtime.Reset();
        _rt.Log.Echo = false;
        GameContent.Register(_rt);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _counter = _rt.Assets.Get<Template>(ScreenTemplates.Prefix + "CoinContainerUi")!.Instantiate<CurrencyContainerUi>(canvas.Transform);
        _rt.Step();
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    private string Shown => _counter.coinText!.Text;

    /// <summary>
    /// Coins back in the pool are inactive and so are not counted.
    /// </summary>
    private int CoinsInFlight => _counter.GameObject.GetComponentsInChildren<Picture>().Count(p => p.GameObject.Name.StartsWith("FlyingCoin") && p.GameObject.ActiveInHierarchy);

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234, "1,234")]
    [InlineData(1234567, "1,234,567")]
    public void Amounts_are_grouped_by_thousands(int coins, string shown)
    {
        _counter.SetAmount(coins);
        Assert.Equal(shown, Shown);
        Assert.Equal(coins, _counter.previousCoins);
    }

    [Fact]
    public void A_count_shows_the_target_for_an_instant_then_counts_from_the_old_amount()
    {
        _counter.SetAmount(100);
        _counter.SetAmount(40, true);
        Assert.Equal("40", Shown);

        _rt.StepSeconds(0.25f);
        // The amounts stay below 1,000, so the text has no separator and int.Parse can read it. A
        // value from 41 to 99 shows that the count is between its two ends.
        int midway = int.Parse(Shown);
        Assert.InRange(midway, 41, 99);

        _rt.StepSeconds(0.35f);
        Assert.Equal("40", Shown);
        Assert.Equal(40, _counter.previousCoins);
    }

    /// <summary>
    /// A gain of 10 sends up 10 coins, or 3 with showLess. With no gain or a loss none fly, yet the
    /// number still changes after the same delay.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true, 3)]
    [InlineData(0, 10, false, 10)]
    [InlineData(5, 5, false, 0)]
    [InlineData(30, 10, true, 0)]
    public void A_burst_flies_a_share_of_the_gain_and_counts_after_1_15_seconds(int from, int to, bool showLess, int flying)
    {
        _counter.SetAmount(from);
        _counter.AnimateAmount(new Vector3(640f, 360f, 0f), from, to, showLess);
        _rt.Step();
        Assert.Equal(flying, CoinsInFlight);

        // Just short of 1.15 seconds the old amount must still show; 0.6 seconds later the count
        // has to be finished.
        _rt.StepSeconds(1.1f);
        Assert.Equal(from.ToString(), Shown);

        _rt.StepSeconds(0.6f);
        Assert.Equal(to.ToString(), Shown);
        Assert.Equal(to, _counter.previousCoins);
        // Longest flight: 0.3 + 0.5 + 0.3 + 0.5 seconds; then every coin is back in the pool.
        _rt.StepSeconds(0.2f);
        Assert.Equal(0, CoinsInFlight);
    }
}
