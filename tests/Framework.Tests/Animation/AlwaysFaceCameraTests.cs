/*
 * Checks that a billboard takes on the forward direction of the camera being drawn and gets its
 * own rotation back afterwards. The constructor builds one billboard and two cameras with
 * different rotations. The tests then raise the camera's pre-cull and post-render events by hand,
 * in the order a frame would, and compare the billboard's transform between them.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Korvalet;

namespace Framework.Tests.Animation;

[Collection("Engine")]
public sealed class AlwaysFaceCameraTests : IDisposable
{
    /// <summary>
    /// Differs from both camera rotations and includes roll, so a restored rotation cannot be
    /// mistaken for one left over from a camera.
    /// </summary>
    private static readonly Quaternion Given = MathX.Euler(0f, 30f, 10f);

    private readonly TestHost m_host = new();
    private readonly AlwaysFaceCamera m_billboard;
    private readonly Camera m_east;
    private readonly Camera m_down;

    public AlwaysFaceCameraTests()
    {
        var obj = new SceneObject("billboard");
        obj.Transform.Rotation = Given;
        m_billboard = obj.AddComponent<AlwaysFaceCamera>();
        m_east = Camera("east", MathX.Euler(0f, 90f, 0f));
        m_down = Camera("down", MathX.Euler(60f, 0f, 0f));
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void SeenByTwoCameras_ItFacesEachInTurnAndKeepsItsRotationBetween()
    {
        Raise("RaisePreCull", m_east);
        AssertForward(m_east.Transform.Forward);
        Raise("RaisePostRender", m_east);
        AssertRotation(Given);

        Raise("RaisePreCull", m_down);
        AssertForward(m_down.Transform.Forward);
        Raise("RaisePostRender", m_down);
        AssertRotation(Given);
    }

    [Fact]
    public void ACameraThatDoesNotDrawItsLayerNeitherTurnsItNorUndoesTheGamesRotation()
    {
        m_billboard.SceneObject.Layer = 5;
        // Clears bit 5 alone, so this camera skips layer 5 while m_east still draws it.
        m_down.CullingMask = ~(1 << 5);
        Raise("RaisePreCull", m_east);
        Raise("RaisePostRender", m_east);

        var turned = MathX.Euler(0f, -45f, 0f);
        m_billboard.Transform.Rotation = turned;
        Raise("RaisePreCull", m_down);
        AssertRotation(turned);
        Raise("RaisePostRender", m_down);

        AssertRotation(turned);
    }

    [Fact]
    public void APassThatEndsWithoutADrawIsPutRightAfterTheNextCamera()
    {
        Raise("RaisePreCull", m_east);
        // No post-render came for m_east, so the billboard is still turned here. The rotation to
        // restore must stay Given, not the one taken from m_east.
        Raise("RaisePreCull", m_down);
        AssertForward(m_down.Transform.Forward);

        Raise("RaisePostRender", m_down);

        AssertRotation(Given);
    }

    [Fact]
    public void WhileDisabledItIsNotTurned()
    {
        m_billboard.Enabled = false;
        Raise("RaisePreCull", m_east);
        AssertRotation(Given);

        m_billboard.Enabled = true;
        Raise("RaisePreCull", m_east);
        // Switching off between pre-cull and post-render has to restore the rotation itself.
        m_billboard.Enabled = false;
        AssertRotation(Given);
    }

    private static Camera Camera(string name, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.Rotation = rotation;
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// The raising methods are non-public statics found by name, so renaming one breaks these tests
    /// at run time, not at compile time.
    /// </summary>
    private static void Raise(string method, Camera camera) =>
        typeof(Camera).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, new object[] { camera });

    private void AssertForward(Vector3 expected)
    {
        var forward = m_billboard.Transform.Forward;
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"forward {forward}, expected {expected}");
    }

    private void AssertRotation(Quaternion expected)
    {
        var actual = m_billboard.Transform.Rotation;
        // q and -q are the same orientation, hence the absolute value. The bound allows about half
        // a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"rotation {actual}, expected {expected}");
    }
}
