using Engine;
using QuenLib;

/// <summary>
/// The player's upgrades over the saved levels; for now the survivor count, which the spawn houses read and whose
/// purchase drops a parachute on the default house. Registered as the single instance when created (order -5).
/// </summary>
[ExecutionOrder(-5)]
public sealed class UpgradeManager : Behaviour
{
    /// <summary>Called after every survivor-count upgrade.</summary>
    public Action? OnCitizenCountUpgrade { get; set; }

    /// <summary>Called after every offline-income upgrade.</summary>
    public Action? OnIncomeUpgrade { get; set; }

    public static UpgradeManager? Instance => SingletonHelper.Get<UpgradeManager>();

    /// <summary>The saved survivor-count level; 0 without a save.</summary>
    public int CitizenNumberLevel
    {
        get => CurrentCitizenNumberLevel;
        set
        {
            var save = SingletonHelper.Get<SaveManager>();
            if (save != null)
            {
                save.MainData.CitizenNumberUpgradeLevel = value;
            }
        }
    }

    /// <summary>The saved offline-income level; 0 without a save.</summary>
    public int PassiveIncomeLevel
    {
        get => SingletonHelper.Get<SaveManager>()?.MainData.PassiveIncomeUpgradeLevel ?? 0;
        set
        {
            var save = SingletonHelper.Get<SaveManager>();
            if (save != null)
            {
                save.MainData.PassiveIncomeUpgradeLevel = value;
            }
        }
    }

    /// <summary>The saved survivor-count level, read whether or not a manager is in the scene.</summary>
    public static int CurrentCitizenNumberLevel => SingletonHelper.Get<SaveManager>()?.MainData.CitizenNumberUpgradeLevel ?? 0;

    /// <summary>Raises the survivor-count level and drops a parachute on the default house.</summary>
    public void UpgradeCitizen(int upgrade)
    {
        CitizenNumberLevel += upgrade;
        var house = SpawnZone.DefaultSpawn;
        var template = SingletonHelper.Get<GameSettings>()?.ParachuteTemplate;
        if (house != null && EngineObject.IsAlive(house) && template != null)
        {
            var parachute = EngineObject.Instantiate(template, house.Transform.Position, System.Numerics.Quaternion.Identity);
            parachute.TargetSpawnZone = house;
        }

        OnCitizenCountUpgrade?.Invoke();
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, false);
}
