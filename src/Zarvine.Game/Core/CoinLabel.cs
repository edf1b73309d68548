using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Shows the coin balance in the label on its object, and again after every change to it, whatever
/// made the change (a purchase, the gift, a reward, a payout). Once shown it keeps following while
/// hidden, so it reads right the moment it is shown again, until it is destroyed.
/// </summary>
public sealed class CoinLabel : Component
{
    Text? label;
    PrefStore? listening;

    public override void OnEnable()
    {
        label ??= GetComponent<Text>();
        Show();
        if (listening is not null) return;
        listening = PrefStore;
        listening.KeyChanged += OnKeyChanged;
    }

    public override void OnDestroy()
    {
        if (listening is null) return;
        listening.KeyChanged -= OnKeyChanged;
        listening = null;
    }

    void OnKeyChanged(string key)
    {
        if (key == Coins.Key.Name) Show();
    }

    void Show()
    {
        if (label is not null) label.text = Coins.Balance(PrefStore).ToString(CultureInfo.InvariantCulture);
    }
}
