namespace MotoPursuit.Game;

/// <summary>A bike-mounted gun that takes its values from the weapon catalogue when a level starts.</summary>
public interface IConfigurableGun
{
    bool isActiveAndEnabled { get; }
    void Configure(GunsSpecificationsData.GunsData record);
}
