using Engine;
using QuenLib;

/// <summary>
/// The capture settings of a gameplay scene (for recording footage): the pawns read its effect switch before
/// playing their help, sleep and wake-up effects. Registered as the single instance when created.
/// </summary>
public sealed class UAWndow : Behaviour
{
    /// <summary>Pawns play no help, sleep or wake-up effects.</summary>
    public bool DisablePawnFX;

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, false);
}
