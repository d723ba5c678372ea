/*
 * Covers the wallet component: its starting balance, the stored value and label that follow its
 * changes, and the single instance that outlives a scene load. VirtualCurrency.instance is read
 * only after a few frames have been stepped, so that the component has started.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.State;

public sealed class VirtualCurrencyTests
{
    /// <summary>
    /// Has the shape of a scene builder, so it can serve both as the start scene and as the
    /// registered "Again" scene.
    /// </summary>
    private static void Wallet(Scene _) => new GameObject("Wallet").AddComponent<VirtualCurrency>();

    [Theory]
    [InlineData(null, 1000)] // fresh install
    [InlineData(0, 0)]       // an empty wallet is a stored balance, not a fresh install
    [InlineData(37, 37)]
    public void Starting_balance_is_given_only_when_the_key_is_absent(int? stored, int expected)
    {
        // The scene starts empty because the store is replaced inside this call; the balance must
        // be written before the wallet that reads it is created.
        using var game = TestGame.StartWith(_ => { });
        if (stored is int s) game.Store.SetInt("Currency", s);
        new GameObject("Wallet").AddComponent<VirtualCurrency>();
        game.Step(2);
        Assert.Equal(expected, VirtualCurrency.instance!.GetCurrency());
        // The balance is also in the store, so a fresh install has 1000 written back and no longer
        // counts as fresh.
        Assert.Equal(expected, game.Store.GetInt("Currency"));
    }

    [Fact]
    public void Adding_and_spending_store_the_balance_and_refresh_the_label()
    {
        using var game = TestGame.StartWith(Wallet);
        game.Step(2);
        var wallet = VirtualCurrency.instance!;
        var label = new GameObject("Balance").AddComponent<Text>();
        wallet.virtualCurrencyText = label;

        wallet.AddCurrency(250);
        Assert.Equal(1250, game.Store.GetInt("Currency"));
        // 1000 starting coins plus 250; the label was attached after the start, so this text comes
        // from the call itself.
        Assert.Equal("1250", label.text);

        wallet.SpendCurrency(1300); // callers check prices; the wallet itself does not refuse
        Assert.Equal(-50, wallet.GetCurrency());
        Assert.Equal("-50", label.text);

        wallet.ResetCurrency(5);
        Assert.Equal(5, wallet.GetCurrency());
        Assert.Equal("-50", label.text); // a reset does not refresh the label
    }

    [Fact]
    public void A_wallet_in_a_reloaded_scene_removes_itself_and_the_first_survives()
    {
        using var game = TestGame.StartWith(Wallet, extra: r => r.Register("Again", Wallet));
        game.Step();
        var first = VirtualCurrency.instance!;
        SceneManager.LoadScene("Again");
        game.Step(3);

        Assert.Same(first, VirtualCurrency.instance);
        Assert.True(first.Alive());
        // The second scene built its own wallet, so finding just one shows that the newcomer was
        // removed.
        Assert.Single(EngineObject.FindObjectsOfType<VirtualCurrency>());
    }
}
