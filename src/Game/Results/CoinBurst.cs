using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A burst of coins from where it is shown into the wallet's label; removes itself when they land.</summary>
public sealed class CoinBurst : Behaviour
{
    public RectTransform? target;
    public int coins = 14;
    public float spread = 120f;
    public float flight = 0.7f;

    // the template stays inactive in the scene; each shown copy bursts once
    protected override void OnEnable()
    {
        var rng = new Random(coins * 7919 + (int)(Time.time * 1000));
        Vector3 to = target.Alive() ? target.transform.position : transform.position;
        float longest = 0f;
        for (int i = 0; i < coins; i++)
        {
            var coin = UiKit.IconImage(transform, "coin", 40, null, "Coin");
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = spread * (0.4f + 0.6f * (float)rng.NextDouble());
            var rt = coin.rectTransform;
            coin.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
            rt.anchoredPosition = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            float delay = i * 0.03f;
            rt.transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetDelay(delay).SetTarget(coin);
            coin.transform.TweenMove(to, flight).SetEase(Ease.InQuad).SetDelay(delay + 0.3f).SetTarget(coin);
            longest = delay + 0.3f + flight;
        }
        Destroy(gameObject, longest + 0.1f);
    }
}
