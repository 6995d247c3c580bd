public sealed partial class Pawn
{
    /// <summary>The boarding jump's clip reached the helicopter.</summary>
    public void OnEnterHelicopter() => EnteredHelicopter();

    /// <summary>The wake-up clip ended.</summary>
    public void OnWakedUp() => WakedUp();

    /// <summary>The biting clip ended.</summary>
    public void OnBittingEnd() => BittingEnded();

    /// <summary>The zombie's end-of-game fall clip ended.</summary>
    public void OnZombieEndGameFell() => ZombieEndGameFell();

    partial void EnteredHelicopter();

    partial void WakedUp();

    partial void BittingEnded();

    partial void ZombieEndGameFell();
}
