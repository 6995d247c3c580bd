using Engine;

namespace QuenLib;

/// <summary>Debug panel "Save": resets the save data to new, empty records and quits the application.</summary>
public sealed class SaveManagerCheat : ICheatUI
{
    public string GetUIName() => "Save";

    public void OnCheatGUI()
    {
        GuiLayout.Label("App will stop if save data is modified");
        if (!GuiLayout.Button("Reset save data"))
        {
            return;
        }

        var saveManager = SingletonHelper.Get<SaveManager>();
        if (!EngineObject.IsAlive(saveManager))
        {
            Log.Error("Save debug panel: no SaveManager is registered, the save data was not reset");
            return;
        }

        saveManager!.ResetData();
        App.Quit();
    }
}
