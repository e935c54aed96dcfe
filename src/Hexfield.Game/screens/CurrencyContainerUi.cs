using System.Globalization;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The coin counter in the corner: shows the balance, counts from the last shown amount to a new one, and
/// after a match sends a burst of coins from a screen point into itself while the number counts up.
/// </summary>
public sealed class CurrencyContainerUi : BaseScreenUi
{
    public const string NUMBER_FORMAT = "#,##0";
    public const float COUNT_TIME = 0.5f;
    public const float BURST_COUNT_DELAY = 1.15f;
    public const float SHOW_LESS_SHARE = 0.33f;
    public const float MAX_WAIT = 0.3f;
    public const float GROW_TIME = 0.4f;
    public const float SCATTER_TIME = 0.5f;
    public const float GATHER_TIME = 0.5f;
    public const float ARRIVED_SCALE = 0.5f;
    public const float FULL_TURN = 6.28f;

    public Label? coinText;
    public Template? coinTemplate;
    public Transform? toCoinAnchor;
    public int previousCoins;

    private Tween? _count;

    public override void OnOpen() { }

    /// <summary>The amount last shown.</summary>
    public int Amount => previousCoins;

    public void SetAmount(int coins, bool animate = false)
    {
        if (coinText != null) coinText.Text = coins.ToString(NUMBER_FORMAT, CultureInfo.CurrentCulture);
        if (animate)
        {
            // A newer count takes over from one still running, so two never fight over the label.
            _count?.Kill();
            _count = Tween.Value(previousCoins, coins, COUNT_TIME, v => SetAmount((int)v, false)).SetEase(Ease.Linear);
        }
        previousCoins = coins;
    }

    public void AnimateAmount(Vector3 fromPos, int fromCoins, int toCoins, bool showLess = true, float radiusTmin = 0.2f, float radiusTmax = 0.25f)
    {
        int n = (int)((toCoins - fromCoins) * (showLess ? SHOW_LESS_SHARE : 1f));
        if (coinTemplate != null && n > 0)
        {
            var target = toCoinAnchor != null ? toCoinAnchor.Position : Transform.Position;
            float w = Screen.Width;
            for (int i = 0; i < n; i++) FlyCoin(fromPos, target, w * radiusTmin, w * radiusTmax);
        }
        Tween.Value(fromCoins, toCoins, COUNT_TIME, v => SetAmount((int)v, false)).SetDelay(BURST_COUNT_DELAY);
    }

    private void FlyCoin(Vector3 fromPos, Vector3 target, float rMin, float rMax)
    {
        var coin = Pool.Spawn(coinTemplate!, fromPos, Quaternion.Identity, Transform);
        var t = coin.Transform;
        t.Position = fromPos;
        float a = Rng.Range(0f, FULL_TURN);
        if (a >= FULL_TURN) a = 0f;
        float r = Rng.Range(rMin, rMax);
        var scatter = fromPos + new Vector3(MathF.Sin(a), MathF.Cos(a), 0f) * r;
        t.LocalScale = Vector3.Zero;

        var seq = Tween.Sequence();
        seq.AppendInterval(Wait());
        seq.Append(t.TweenScale(1f, GROW_TIME));
        seq.Join(t.TweenMove(scatter, SCATTER_TIME).SetEase(Ease.OutCirc));
        seq.AppendInterval(Wait());
        seq.Append(t.TweenMove(target, GATHER_TIME).SetEase(Ease.InCirc));
        seq.Join(t.TweenScale(ARRIVED_SCALE, GATHER_TIME).SetEase(Ease.InCirc));
        seq.OnComplete(() => Pool.Despawn(coin));
    }

    // A pause in [0, 0.3): the shared generator's upper end is folded back to 0.
    private static float Wait()
    {
        float w = Rng.Range(0f, MAX_WAIT);
        return w >= MAX_WAIT ? 0f : w;
    }
}
