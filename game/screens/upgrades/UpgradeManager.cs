using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using QuenLib;

/// <summary>
/// The three permanent upgrades bought in the lobby (offline income, survivor count, weapon fire rate) over their
/// saved levels, their prices, the coins earned while the game was closed (paid once per load of the scene, at
/// start) and the free offer: after each level one upgrade the player cannot afford may be offered against a
/// rewarded video. Registered as the single instance when created (order -5); the offer is chosen when INGAME is left.
/// </summary>
[ExecutionOrder(-5)]
public sealed class UpgradeManager : Behaviour
{
    public const int INCOME = 0;
    public const int CITIZEN = 1;
    public const int WEAPON = 2;

    /// <summary>Time away that pays nothing, in minutes.</summary>
    private const double MIN_OFFLINE_MINUTES = 60.0;

    /// <summary>Played when the offline earnings start counting up.</summary>
    [Authored] private ParticleSystem? m_dollarFX = null;

    /// <summary>
    /// In upgrade-index order (income, survivor count, weapon); only the offer report reads it. A button created
    /// after the manager fills its own empty slot.
    /// </summary>
    public UpgradeButtonAbstract?[] UpgradeButtons = new UpgradeButtonAbstract?[3];

    private QGameManager? m_gameManager;

    public static UpgradeManager? Instance => SingletonHelper.Get<UpgradeManager>();

    /// <summary>Upgrade index of the standing free offer, -1 for none; not saved.</summary>
    public int FreeIndex { get; set; } = -1;

    /// <summary>Called after every survivor-count upgrade.</summary>
    public Action? OnCitizenCountUpgrade { get; set; }

    /// <summary>Called after every offline-income upgrade.</summary>
    public Action? OnIncomeUpgrade { get; set; }

    /// <summary>Called after every weapon upgrade.</summary>
    public Action? OnWeaponUpgrade { get; set; }

    /// <summary>The saved offline-income level; 0 without a save.</summary>
    public int PassiveIncomeLevel
    {
        get => Save?.PassiveIncomeUpgradeLevel ?? 0;
        set
        {
            if (Save is { } save)
            {
                save.PassiveIncomeUpgradeLevel = value;
            }
        }
    }

    /// <summary>The saved survivor-count level; 0 without a save.</summary>
    public int CitizenNumberLevel
    {
        get => CurrentCitizenNumberLevel;
        set
        {
            if (Save is { } save)
            {
                save.CitizenNumberUpgradeLevel = value;
            }
        }
    }

    /// <summary>The saved weapon level; 0 without a save.</summary>
    public int WeaponUpgradeLevel
    {
        get => Save?.WeaponUpgradeLevel ?? 0;
        set
        {
            if (Save is { } save)
            {
                save.WeaponUpgradeLevel = value;
            }
        }
    }

    /// <summary>The saved survivor-count level, read whether or not a manager is in the scene.</summary>
    public static int CurrentCitizenNumberLevel => Save?.CitizenNumberUpgradeLevel ?? 0;

    private static SaveDataMainV1? Save => SingletonHelper.Get<SaveManager>()?.MainData;

    public int GetPassiveIncomeUpgradePrice() => GetPrice(INCOME, PassiveIncomeLevel);

    public int GetCitizenUpgradePrice() => GetPrice(CITIZEN, CitizenNumberLevel);

    public int GetWeaponUpgradePrice() => GetPrice(WEAPON, WeaponUpgradeLevel);

    /// <summary>
    /// The price of an upgrade at <paramref name="level"/>: the base price, then <paramref name="level"/> times
    /// floor(multiplier × price) in single precision, the tunables read afresh at every step.
    /// </summary>
    public static int GetPrice(int upgradeIndex, int level)
    {
        var price = BasePrice(upgradeIndex).GetValue();
        for (var i = 0; i < level; i++)
        {
            price = (int)MathF.Floor(PriceMultiplier(upgradeIndex).GetValue() * (float)price);
        }

        return price;
    }

    /// <summary>The tuned highest level of an upgrade.</summary>
    public static int GetMaxLevel(int upgradeIndex) => upgradeIndex switch
    {
        INCOME => Dosage.PassiveIncomeUpgradeMaxLevel.GetValue(),
        CITIZEN => Dosage.CitizenUpgradeMaxLevel.GetValue(),
        WEAPON => Dosage.WeaponUpgradeMaxLevel.GetValue(),
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeIndex), upgradeIndex, "an upgrade index is 0, 1 or 2"),
    };

    /// <summary>The saved level of an upgrade.</summary>
    public int GetLevel(int upgradeIndex) => upgradeIndex switch
    {
        INCOME => PassiveIncomeLevel,
        CITIZEN => CitizenNumberLevel,
        WEAPON => WeaponUpgradeLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeIndex), upgradeIndex, "an upgrade index is 0, 1 or 2"),
    };

    public bool IsMaxed(int upgradeIndex) => GetLevel(upgradeIndex) >= GetMaxLevel(upgradeIndex);

    /// <summary>
    /// Coins earned while away, from the saved last session to <paramref name="date"/>: nothing for an hour or
    /// less (also when the clock now reads earlier than the last session), else the minutes up to the tuned cap
    /// times the per-minute rate of the income level. Not rounded.
    /// </summary>
    public static float GetOfflineEarningAmount(DateTime date) =>
        Save is { } save ? GetOfflineEarningAmount(save.LastSessionDate, date) : 0f;

    /// <summary>The coins <see cref="GetOfflineEarningAmount(DateTime)"/> gives at <paramref name="date"/> for a last session at <paramref name="since"/>.</summary>
    public static float GetOfflineEarningAmount(DateTime since, DateTime date)
    {
        var save = Save;
        if (save == null)
        {
            return 0f;
        }

        var minutes = (date - since).TotalMinutes;
        if (!(minutes > MIN_OFFLINE_MINUTES))
        {
            return 0f;
        }

        var perMinute = Dosage.DollarPerMinutePassiveIncomeBase.GetValue()
            + (Dosage.DollarPerMinutePassiveIncomeAdditional.GetValue() * save.PassiveIncomeUpgradeLevel);
        return MathF.Min(Dosage.PassiveIncomeUpgradeMaxMinutes.GetValue(), (float)minutes) * perMinute;
    }

    /// <summary>Adds to the offline-income level, opens the notification-permission prompt, then tells <see cref="OnIncomeUpgrade"/>.</summary>
    public void UpgradePassiveIncome(int upgrade)
    {
        PassiveIncomeLevel += upgrade;
        AskNotificationPermission();
        OnIncomeUpgrade?.Invoke();
    }

    /// <summary>Adds to the survivor-count level, drops a parachute on the default house, then tells <see cref="OnCitizenCountUpgrade"/>.</summary>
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
        else
        {
            Log.Warning("UpgradeManager: no default spawn house or parachute template in this scene; the survivor upgrade drops no parachute");
        }

        OnCitizenCountUpgrade?.Invoke();
    }

    /// <summary>Adds to the weapon level, then tells <see cref="OnWeaponUpgrade"/>.</summary>
    public void UpgradeWeapon(int upgrade)
    {
        WeaponUpgradeLevel += upgrade;
        OnWeaponUpgrade?.Invoke();
    }

    /// <summary>
    /// Chooses the free offer from the wallet now: a standing offer goes once it is affordable (or its upgrade is at
    /// its highest level), an unaffordable one stays; from the third level on, a new one goes to an upgrade the
    /// player cannot afford and that can still be raised. Called when INGAME is left.
    /// </summary>
    public void ChooseFreeOffer()
    {
        var currency = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
        var inventory = Save?.Inventory;
        if (currency == null || inventory == null)
        {
            return;
        }

        var money = inventory.GetMoney(currency);
        Span<bool> affordable = stackalloc bool[3];
        Span<bool> offerable = stackalloc bool[3];
        var weaponShown = Dosage.DisplayWeaponUpgrade.GetValue();
        for (var i = 0; i < 3; i++)
        {
            affordable[i] = money >= GetPrice(i, GetLevel(i));

            // A maxed upgrade is never offered: its button refuses every click, so the offer could never be taken.
            offerable[i] = !affordable[i] && !IsMaxed(i) && (i != WEAPON || weaponShown);
        }

        if (FreeIndex is >= 0 and < 3 && (affordable[FreeIndex] || IsMaxed(FreeIndex)))
        {
            FreeIndex = -1;
        }
        else if (FreeIndex != -1)
        {
            return;
        }

        var levels = SingletonHelper.Get<LevelManager>();
        if ((affordable[INCOME] && affordable[CITIZEN] && affordable[WEAPON]) || levels == null || levels.RealLevelIndex < 2)
        {
            return;
        }

        if (!(Rand.Value < Dosage.RVIncrementalPercentage.GetValue()))
        {
            return;
        }

        var none = !affordable[INCOME] && !affordable[CITIZEN] && (!affordable[WEAPON] || !weaponShown);
        var offer = none ? RandomOfferable(offerable) : FirstOfferable(offerable);
        if (offer < 0)
        {
            return;
        }

        FreeIndex = offer;
        var button = offer < UpgradeButtons.Length ? UpgradeButtons[offer] : null;
        CustomAnalytics.GetInstance()?.OnRewardedVideoButtonSuggested(button?.RewardedAdName ?? string.Empty);
    }

    /// <summary>Puts a button in its upgrade's slot of <see cref="UpgradeButtons"/> unless an authored one holds it.</summary>
    public void AddButton(UpgradeButtonAbstract button)
    {
        var index = button.GetUpgradeIndex();
        if (index >= UpgradeButtons.Length)
        {
            Array.Resize(ref UpgradeButtons, index + 1);
        }

        if (UpgradeButtons[index] == null || !EngineObject.IsAlive(UpgradeButtons[index]))
        {
            UpgradeButtons[index] = button;
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnExitState(QEGameState.INGAME, OnLeaveGame);
    }

    protected override void OnStart()
    {
        var currency = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
        var amount = GetOfflineEarningAmount(Clock.Now);
        if (currency == null || !(amount > 0f))
        {
            return;
        }

        // Credited now, before a quit could lose it: the next pause or quit moves the last session date forward.
        if (CoinCountUp.Pay(currency, amount))
        {
            m_dollarFX?.Play();
            Log.Info($"UpgradeManager: paid {amount:0.##} coins earned offline");
        }
    }

    protected override void OnDestroyed() => m_gameManager?.UnregisterOnExitState(QEGameState.INGAME, OnLeaveGame);

    private static void AskNotificationPermission() =>
        SingletonHelper.Get<NotificationScreen>()?.Show(NotificationScreen.NotificationAuthType.INCOME);

    private static DosedValue<int> BasePrice(int upgradeIndex) => upgradeIndex switch
    {
        INCOME => Dosage.PassiveIncomeUpgradeBasePrice,
        CITIZEN => Dosage.CitizenUpgradeBasePrice,
        WEAPON => Dosage.WeaponUpgradeBasePrice,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeIndex), upgradeIndex, "an upgrade index is 0, 1 or 2"),
    };

    private static DosedValue<float> PriceMultiplier(int upgradeIndex) => upgradeIndex switch
    {
        INCOME => Dosage.PassiveIncomeUpgradePriceMultiplier,
        CITIZEN => Dosage.CitizenUpgradePriceMultiplier,
        WEAPON => Dosage.WeaponUpgradePriceMultiplier,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeIndex), upgradeIndex, "an upgrade index is 0, 1 or 2"),
    };

    private static int FirstOfferable(ReadOnlySpan<bool> offerable)
    {
        for (var i = 0; i < offerable.Length; i++)
        {
            if (offerable[i])
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>One of the offerable upgrades with equal chance, -1 when there is none.</summary>
    private static int RandomOfferable(ReadOnlySpan<bool> offerable)
    {
        var count = 0;
        foreach (var can in offerable)
        {
            count += can ? 1 : 0;
        }

        if (count == 0)
        {
            return -1;
        }

        var pick = Rand.Range(0, count);
        for (var i = 0; i < offerable.Length; i++)
        {
            if (offerable[i] && pick-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    private void OnLeaveGame(QEGameState newState, QEGameState oldState) => ChooseFreeOffer();
}
