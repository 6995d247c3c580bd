using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Keeps the default pawn skin's shared materials in the tuned team colours: every pawn wearing them changes at
/// once when a colour is edited. Started: subscribes to the four colours (each subscription applies at once).
/// </summary>
public sealed class MaterialABTest : Behaviour
{
    public const string BURNT_COLOR = "_BurntColor";

    protected override void OnStart()
    {
        Dosage.SurvivorColor.sync += OnColorChanged;
        Dosage.ZombieColor.sync += OnColorChanged;
        Dosage.NeutralColor.sync += OnColorChanged;
        Dosage.DeadColor.sync += OnColorChanged;
    }

    protected override void OnDestroyed()
    {
        Dosage.SurvivorColor.sync -= OnColorChanged;
        Dosage.ZombieColor.sync -= OnColorChanged;
        Dosage.NeutralColor.sync -= OnColorChanged;
        Dosage.DeadColor.sync -= OnColorChanged;
    }

    /// <summary>Applies the four current colours to the default skin's materials.</summary>
    public static void Refresh()
    {
        var skin = SingletonHelper.Get<GameSettings>()?.DefaultSkin;
        if (skin == null)
        {
            return;
        }

        SetColor(skin.GetPawnMaterial(Team.SURVIVOR), Dosage.SurvivorColor.GetValue());
        SetColor(skin.GetPawnMaterial(Team.ZOMBIE), Dosage.ZombieColor.GetValue());
        SetColor(skin.GetPawnMaterial(Team.STUCK_SURVIVOR), Dosage.NeutralColor.GetValue());
        SetColor(skin.DissolveMaterial, Dosage.ZombieColor.GetValue());
        skin.DissolveMaterial?.SetColor(BURNT_COLOR, Dosage.DeadColor.GetValue());
        SetColor(skin.DeadPawnMaterial, Dosage.DeadColor.GetValue());
    }

    private void OnColorChanged(Color value) => Refresh();

    private static void SetColor(Material? material, Color color) => material?.SetColor(Material.ColorProperty, color);
}
