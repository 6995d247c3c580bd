using Korvalet.Internal.Dosage;

/// <summary>The debug menu's "Dosage" page: the tuning editor panel.</summary>
public sealed class DosageCheatUI : ICheatUI
{
    public string GetUIName() => "Dosage";

    public void OnCheatGUI() => DosageUAPanel.GetInstance()?.Draw(CheatManager.PanelTop);
}
