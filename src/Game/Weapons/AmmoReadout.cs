/*
 * Follows the selected gun of the current bike by polling in Update. The gun is looked up again
 * only when the bike or weapon changes or the gun is destroyed; after that come the panel's
 * visibility, the text and the bar. The text is rewritten only when a shown value differs, while
 * the bar is set each frame the panel shows. GunHud.Build supplies the panel, label and bar.
 */
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The rounds left in the riding bike's selected gun and, while it reloads, the reload's progress. Hidden when
/// no weapon is selected.
/// </summary>
public sealed class AmmoReadout : Behaviour
{
    public GameObject? panel;
    public Text? rounds;
    public Image? reloadBar;

    [NonSerialized] private MyGun? gun;
    [NonSerialized] private BikeControl? bike;
    /// <summary>
    /// Starts at -1 so that the first Update sees a change even when the selected weapon is 0.
    /// </summary>
    [NonSerialized] private int weapon = -1;
    [NonSerialized] private int shownRounds = int.MinValue, shownMax = int.MinValue;
    [NonSerialized] private bool shownReloading;

    protected override void Update()
    {
        var b = BikeControl.instance;
        int w = GameConstants.SelectedWeapon;
        if (!ReferenceEquals(b, bike) || w != weapon || (gun is not null && !gun.Alive()))
        {
            bike = b;
            weapon = w;
            // Weapon 0 means none, and an index past the bike's slots also gives no gun. Inactive
            // children are searched too, so a holstered gun is found and line-up with its
            // visibility is left to the check below.
            gun = b.Alive() && w >= 1 && w < b!.Weapons.Length && b.Weapons[w].Alive() ? b.Weapons[w]!.GetComponentInChildren<MyGun>(includeInactive: true) : null;
            shownRounds = shownMax = int.MinValue;
        }
        bool show = gun.Alive() && gun!.gameObject.activeInHierarchy;
        if (panel.Alive() && panel!.activeSelf != show) panel.SetActive(show);
        if (!show) return;

        bool reloading = gun!.Reloading;
        // Rounds up, so 0.2 of a round still reads as 1.
        int left = Math.Max(0, (int)MathF.Ceiling(gun.CurrentAmmo)), max = (int)gun.MaxAmmo;
        if (rounds.Alive() && (left != shownRounds || max != shownMax || reloading != shownReloading))
        {
            rounds!.text = reloading ? "RELOADING" : $"{left} / {max}";
            shownRounds = left;
            shownMax = max;
            shownReloading = reloading;
        }
        if (reloadBar.Alive())
        {
            // While reloading the bar fills with elapsed time: 0.35 left of 1.4 gives 0.75.
            // Otherwise it shows the share of rounds left, 12 of 24 giving 0.5, and the two guards
            // avoid dividing by zero.
            reloadBar!.fillAmount = reloading && gun.ReloadDelay > 0f ? 1f - gun.ReloadRemaining / gun.ReloadDelay : (max > 0 ? (float)left / max : 0f);
            reloadBar.color = reloading ? UiKit.Primary : UiKit.Gold;
        }
    }
}
