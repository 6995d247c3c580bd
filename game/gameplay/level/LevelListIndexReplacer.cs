using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Picks the level list for the whole run from the level settings' lists by the tunable <c>LevelListIndex</c>
/// (clamped to the lists). It sits on the level manager's object and is created before it (order -9999), so
/// the manager starts with that list.
/// </summary>
[ExecutionOrder(-9999)]
public sealed class LevelListIndexReplacer : Behaviour
{
    protected override void OnCreated()
    {
        var manager = GetComponent<LevelManager>();
        var lists = SingletonHelper.Get<LevelSettings>()?.LevelListArray;
        if (manager == null || lists == null || lists.Count == 0)
        {
            Log.Error("LevelListIndexReplacer needs a LevelManager on its object and level settings with at least one level list");
            return;
        }

        manager.SetLevelList(lists[Math.Clamp(Dosage.LevelListIndex.GetValue(), 0, lists.Count - 1)]);
    }
}
