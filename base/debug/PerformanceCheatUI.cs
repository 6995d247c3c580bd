using Engine;

namespace QuenLib;

/// <summary>Debug panel "Performance": switches the frame-rate readout on and off.</summary>
public sealed class PerformanceCheatUI : ICheatUI
{
    public string GetUIName() => "Performance";

    public void OnCheatGUI()
    {
        PerformanceDebugger.DisplayFPS = GuiLayout.Toggle(PerformanceDebugger.DisplayFPS, "Display FPS");
    }
}
