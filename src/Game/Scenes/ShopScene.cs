/*
 * Builds the coin shop: a plain sky and camera, and a canvas with one coin pack, the coin balance
 * and a way back. The AdsAndCoins component on the canvas does the work: its methods are wired to
 * the buttons, so it is added before them. GoBack loads the main menu, and when the shop was
 * opened from bike selection it first sets GameConstants.bikeSelected to the stored bike index
 * plus one.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Game.Menus;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>"ShopScene": coin packs and the way back to the menu (onto bike selection when it was opened from there).</summary>
public static class ShopScene
{
    public static void Build(Scene scene)
    {
        new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
        // No MenuStage is built here, so the scene sets its own sky colours as the backdrop.
        RenderSettings.skyTopColor = new Color(0.05f, 0.07f, 0.16f);
        RenderSettings.skyHorizonColor = new Color(0.22f, 0.26f, 0.42f);
        RenderSettings.skyGroundColor = new Color(0.06f, 0.06f, 0.09f);
        var cam = new GameObject("ShopCamera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();

        var canvas = UiKit.Canvas("ShopUI");
        var click = MenuKit.ClickSource(canvas.transform);
        var shop = canvas.gameObject.AddComponent<AdsAndCoins>();
        var screen = MenuKit.Screen(canvas.transform, "Shop", true);
        // The layer's back action and the heading share GoBack, so both ways out restore the bike
        // selection alike.
        screen.GetComponent<MenuLayer>()!.onBack.AddListener(shop.GoBack);
        MenuKit.Heading(screen, click, "Coin shop", shop.GoBack, out _);

        var bar = MenuKit.Panel(canvas.transform, "TopBar", new Vector2(230, 64), MenuKit.TopRight, new Vector2(-28, -28), PanelStyle.Card);
        UiKit.IconImage(bar.transform, "coin", 40).rectTransform.PinTo(MenuKit.Left, new Vector2(16, 0));
        var coins = MenuKit.Box(bar.transform, "0", UiKit.HeadingSize, new Vector2(150, 48), MenuKit.Right, new Vector2(-18, 0), TextAnchor.MiddleRight, UiKit.Gold, bold: true, name: "Coins");
        bar.gameObject.AddComponent<CoinLabel>().label = coins;

        var pack = MenuKit.Panel(screen, "CoinPack", new Vector2(420, 430), MenuKit.Centre, new Vector2(0, -10), PanelStyle.Card);
        var icon = UiKit.IconImage(pack.transform, "coin", 150);
        icon.rectTransform.PinTo(MenuKit.Top, new Vector2(0, -36));
        // The label, the coins granted and the event text all use AdsAndCoins.CoinPack, so with
        // 1000 this reads "1000 COINS" and a changed pack size stays consistent.
        MenuKit.Label(pack.transform, AdsAndCoins.CoinPack + " COINS", UiKit.TitleSize, MenuKit.Top, new Vector2(0, -206), color: UiKit.Gold, bold: true, name: "Amount");
        MenuKit.Label(pack.transform, "Free in this build", UiKit.BodySize, MenuKit.Top, new Vector2(0, -258), color: UiKit.TextMuted, name: "Note");
        var get = MenuKit.Button(pack.transform, click, "GET", "coin", ButtonStyle.Gold, new Vector2(300, 80), MenuKit.Bottom, new Vector2(0, 28), shop._AddCoins, "Get");
        // A second listener beside _AddCoins; it sends "Shop:CoinPack:1000", which the second log
        // records as "Shop_CoinPack_1000".
        get.onClick.AddListener(() => shop.ReportAnalytics("Shop:CoinPack:" + AdsAndCoins.CoinPack));
        // Set last because the button must exist before the layer can focus it.
        screen.GetComponent<MenuLayer>()!.firstFocus = get;

        MenuKit.AppLife(canvas.transform, SceneNames.ShopScene);
        var nav = new GameObject("MenuNavigator").AddComponent<MenuNavigator>();
        nav.clickSound = click;
        nav.transform.SetParent(canvas.transform, false);
    }
}
