using Engine;
using Engine.Sdk;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Upgrades;

/// <summary>
/// The game scene booted on a fixed wall clock, its save set up before the first frame (so the upgrade manager's
/// start sees it), with the lobby's upgrade buttons and wallet at hand.
/// </summary>
internal sealed class UpgradeWorld : IDisposable
{
    public UpgradeWorld(Action<SaveDataMainV1>? save = null, string? tuning = null, float coins = 0f)
    {
        Session = new GameSession(host =>
        {
            host.World.App.SystemLanguage = "English";
            if (tuning != null)
            {
                File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
            }
        });
        save?.Invoke(Save);
        if (coins > 0f)
        {
            Save.Inventory.AddMoney(Coins, coins);
        }

        Host.Frames(2);
    }

    public GameSession Session { get; }

    public TestHost Host => Session.Host;

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public UpgradeManager Manager => UpgradeManager.Instance!;

    public GCurrency Coins => SingletonHelper.Get<GameSettings>()!.ZombieCurrency!;

    public float Money => Save.Inventory.GetMoney(Coins);

    public PublisherSdk Publisher => Sdk.Publisher;

    public T Button<T>()
        where T : UpgradeButtonAbstract => Host.World.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Sets the wallet to exactly <paramref name="amount"/>.</summary>
    public void SetMoney(float amount)
    {
        if (Money > 0f)
        {
            Save.Inventory.RemoveMoney(Coins, Money);
        }

        Save.Inventory.AddMoney(Coins, amount);
    }

    public void Dispose() => Session.Dispose();
}
