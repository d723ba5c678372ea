using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Keeps an enemy's health bar over its head on the screen; hides it behind the camera or far off, and removes it
/// with its enemy.
/// </summary>
public sealed class EnemyHealthBar : Behaviour
{
    public EnemyHealth? enemy;
    /// <summary>Where over the enemy's origin the bar floats.</summary>
    public Vector3 offset = new(0, 2.2f, 0);
    /// <summary>Beyond this distance from the camera the bar is hidden.</summary>
    public float showWithin = 45f;
    public RectTransform? bar;

    protected override void LateUpdate()
    {
        if (!enemy.Alive() || enemy!.isDead)
        {
            Destroy(gameObject);
            return;
        }
        var cam = Camera.main;
        if (!cam.Alive() || !bar.Alive()) return;
        Vector3 head = enemy.transform.position + offset;
        Vector3 v = cam!.WorldToViewportPoint(head);
        bool show = v.Z > 0.3f && v.Z < showWithin && v.X > -0.1f && v.X < 1.1f && v.Y > -0.1f && v.Y < 1.1f;
        if (bar!.gameObject.activeSelf != show) bar.gameObject.SetActive(show);
        if (!show) return;
        var at = new Vector2(v.X, 1f - v.Y);
        bar.anchorMin = at;
        bar.anchorMax = at;
        bar.anchoredPosition = Vector2.Zero;
    }
}
