/*
 * Checks that text under the wallet key does not count as a balance, and that adding and spending
 * stop at the limits of int instead of wrapping round. The range tests use ResetCurrency to set a
 * known balance before the one operation under test.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.State;

/// <summary>The wallet over a hand-edited store and at the ends of its range.</summary>
public sealed class WalletStoreTests
{
    [Fact]
    public void Text_under_the_wallet_key_gets_the_starting_coins_with_one_warning()
    {
        using var game = TestGame.StartWith(_ => { });
        // The text looks like a number but is not parsed: the wallet ends with StartingCoins, not
        // 500.
        game.Store.SetString(VirtualCurrency.CurrencyKey, "500");
        // Empties the log so that the single warning counted below comes from the wallet's start.
        Log.ClearRecent();
        new GameObject("Wallet").AddComponent<VirtualCurrency>();
        game.Step(2);

        Assert.Equal(VirtualCurrency.StartingCoins, VirtualCurrency.instance!.GetCurrency());
        Assert.Single(Log.Recent(), l => l.StartsWith("[warn]", StringComparison.Ordinal) && l.Contains("\"Currency\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain int addition would wrap: 1000 + int.MaxValue gives -2147482649, and -5 + int.MinValue
    /// gives 2147483643.
    /// </summary>
    [Theory]
    [InlineData(1000, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-5, int.MinValue, int.MinValue)]
    public void Adding_saturates(int balance, int gift, int expected)
    {
        using var game = TestGame.StartWith(_ => new GameObject("Wallet").AddComponent<VirtualCurrency>());
        game.Step(2);
        var wallet = VirtualCurrency.instance!;
        wallet.ResetCurrency(balance);
        wallet.AddCurrency(gift);
        Assert.Equal(expected, wallet.GetCurrency());
    }

    [Fact]
    public void Spending_saturates()
    {
        using var game = TestGame.StartWith(_ => new GameObject("Wallet").AddComponent<VirtualCurrency>());
        game.Step(2);
        var wallet = VirtualCurrency.instance!;
        // The balance must start below -1 to pass the limit: -10 - int.MaxValue is 9 below
        // int.MinValue, while 0 - int.MaxValue would still fit.
        wallet.ResetCurrency(-10);
        wallet.SpendCurrency(int.MaxValue);
        Assert.Equal(int.MinValue, wallet.GetCurrency());
    }
}
