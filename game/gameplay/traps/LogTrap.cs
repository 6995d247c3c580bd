using System.Numerics;
using Engine;
using Korvalet;

namespace LD_Elements;

/// <summary>A stack of logs behind a plank: the first shot sends every log along the plank's forward axis.</summary>
public sealed class LogTrap : Interactible
{
    [Authored]
    private SceneObject? m_logs = default;

    [Authored]
    private Transform? m_plank = default;

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount != 0 || m_logs == null || m_plank == null)
        {
            return;
        }

        // The logs' constraints stay as authored: the push alone starts them rolling.
        var push = m_plank.Forward * Dosage.LogStartSpeedMultiplier.GetValue();
        foreach (var body in m_logs.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity += push;
            body.WakeUp();
        }
    }
}
