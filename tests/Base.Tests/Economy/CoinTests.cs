/*
 * Tests what happens when a player touches a coin: the credit to the wallet, the rising pitch of
 * the sound, the spin, and the vanishing into an effect. Most tests call the coin's trigger
 * handler directly through `Collect`, which makes the moment of contact exact; one moves the
 * player onto the coin and lets physics report it. The constructor sets the state to INGAME and
 * tags the player, because a coin ignores touches without both.
 */
using System.Numerics;
using Base.Tests.Flow;
using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Economy;

[Collection("Engine")]
public sealed class CoinTests : IDisposable
{
    private readonly LevelWorld m_world = new LevelWorld().Start();
    private readonly GSoftCurrency m_coins = TestCurrency.Soft("Coins");
    private readonly Collider m_player;

    public CoinTests()
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        // Keeps the player away from the coins, which are created without a position of their own,
        // so that physics does not collect them before a test does.
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        player.AddComponent<Rigidbody>().IsKinematic = true;
        m_player = player.AddComponent<SphereCollider>();
        m_world.Game.SetState(QEGameState.INGAME);
    }

    public void Dispose() => m_world.Dispose();

    private TestHost Host => m_world.Host;

    private float Wallet => SingletonHelper.Get<QGameplayCore>()!.Inventory.GetMoney(m_coins);

    [Fact]
    public void CoinsInASuccession_RiseASemitoneEach_AndAPauseStartsOver()
    {
        for (var i = 0; i < 3; i++)
        {
            Collect(NewCoin());
            Host.Seconds(0.2f);
        }

        // Together with the last 0.2 seconds of the loop this makes a pause of one second, enough
        // to end the succession, while gaps of 0.2 seconds keep it going.
        Host.Seconds(0.8f);
        Collect(NewCoin());

        Assert.Equal(new[] { Pitch(2), Pitch(3), Pitch(4), Pitch(2) }, CoinPitches());
        Assert.Equal(1f, CoinPitches()[2], 5);
        Assert.Equal(4f, Wallet);
    }

    [Fact]
    public void FromTheEleventhCoinOn_ThePitchStaysEightSemitonesUp()
    {
        for (var i = 0; i < 15; i++)
        {
            Collect(NewCoin());
            Host.Frames(3);
        }

        var pitches = CoinPitches();
        Assert.Equal(15, pitches.Length);
        // Coin n plays note n + 1, so the tenth (index 9) plays note 11, seven semitones up. The
        // eleventh reaches note 12, eight semitones up or about 1.587, and the last five all stay
        // there.
        Assert.Equal(Pitch(11), pitches[9]);
        Assert.All(pitches[10..], pitch => Assert.Equal(MathF.Pow(2f, 8f / 12f), pitch, 5));
    }

    [Fact]
    public void TwoCoinsInOneFrame_CreditTwo_ButSoundOnce()
    {
        Collect(NewCoin());
        Host.Seconds(1f);
        var a = NewCoin();
        var b = NewCoin();

        Collect(a);
        Collect(b);

        // One coin from before plus the two of this frame. Only two sounds are expected, as the
        // pair shares one.
        Assert.Equal(3f, Wallet);
        Assert.Equal(2, CoinPitches().Length);
    }

    [Fact]
    public void ACoinTouchedOutsideIngame_OrByAnUntaggedObject_OrTwice_StaysAndCreditsNothing()
    {
        var coin = NewCoin();
        m_world.Game.SetState(QEGameState.LOBBY);
        Collect(coin);
        Assert.False(coin.IsCollected);

        m_world.Game.SetState(QEGameState.INGAME);
        m_player.SceneObject.Tag = "Untagged";
        Collect(coin);
        Assert.False(coin.IsCollected);

        m_player.SceneObject.Tag = "Player";
        Collect(coin);
        // The repeated touch finds the coin already collected, so the wallet stays at 1.
        Collect(coin);
        Assert.Equal(1f, Wallet);
    }

    [Fact]
    public void APlayerRunningIntoTheTrigger_CollectsTheCoin_WhichRisesAndDisappearsIntoItsEffect()
    {
        var effectObject = new SceneObject("CoinFX");
        var effect = effectObject.AddComponent<ParticleSystem>();
        // The effect object serves as a template and is switched off; the coin shows a pooled
        // instance instead, which the end of this test looks for.
        effectObject.SetActive(false);
        var coin = NewCoin(effect);
        Host.Frame();
        var start = coin.Transform.Position;

        // Puts the player on the coin without calling `Collect`, so the handler must be reached
        // through the physics step within the next frames.
        m_player.Transform.Position = start;
        Host.Frames(3);
        Assert.True(coin.IsCollected);
        Assert.Equal(1f, Wallet);

        Host.Seconds(0.15f);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(start.Y + 1.1f, coin.Transform.Position.Y, 3);
        var shown = MasterPool.GetAllObjectsInPool(effect);
        Assert.Equal(5, shown.Count);
        Assert.Contains(shown, o => ((ParticleSystem)o).SceneObject.ActiveSelf && ((ParticleSystem)o).Transform.Position == coin.Transform.Position);
    }

    [Fact]
    public void ACoinSpins_FasterOnceCollected()
    {
        var coin = NewCoin();
        Host.Frame();
        var before = coin.Transform.EulerAngles.Y;
        Host.Frame();
        var step = Angle(coin.Transform.EulerAngles.Y - before);

        Collect(coin);
        before = coin.Transform.EulerAngles.Y;
        Host.Frame();

        // At 60 frames per second the coin turns 300 / 60 = 5 degrees per frame, and 900 / 60 = 15
        // once collected.
        Assert.Equal(300f / 60f, step, 2);
        Assert.Equal(900f / 60f, Angle(coin.Transform.EulerAngles.Y - before), 2);
    }

    /// <summary>
    /// Brings a difference into the range from 0 up to 360, so a step across the full turn still
    /// counts forwards: from 358 to 3 is -355, which becomes 5.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Twelve semitones double the pitch and note 4 is the unchanged sound: `Pitch(4)` is 1,
    /// `Pitch(2)` about 0.891.
    /// </summary>
    private static float Pitch(int note) => MathF.Pow(2f, (note - 4) / 12f);

    private float[] CoinPitches() => Host.PlayedSounds().Where(s => s.Group == "coin").Select(s => s.Pitch).ToArray();

    private Coin NewCoin(ParticleSystem? effect = null)
    {
        var obj = new SceneObject("Coin");
        // Inactive while it is built, so the currency, sound and effect are in place before the
        // coin becomes active.
        obj.SetActive(false);
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        var coin = obj.AddComponent<Coin>().Set("m_currency", m_coins).Set("m_coinSound", "coin");
        if (effect != null)
        {
            coin.Set("m_coinFX", effect);
        }

        obj.SetActive(true);
        return coin;
    }

    /// <summary>
    /// Passes the player's collider as physics would. The contact takes effect at once, without a
    /// frame in between.
    /// </summary>
    private void Collect(Coin coin) => ((ITriggerHandler)coin).OnTriggerEnter(m_player);
}
