using System.Numerics;
using CsCheck;

namespace Engine.Tests.CoreTests;

/// <summary>
/// World poses of a hierarchy against the product of the local poses, under random writes and reads in any order,
/// and the versions and move notices that systems rely on to skip transforms nobody moved.
/// </summary>
[Collection("Engine")]
public sealed class TransformTests
{
    /// <summary>Node (its parent is an earlier node or none), what is written (0 position, 1 rotation, 2 scale, 3 a read only), the value.</summary>
    public sealed record Op(int Node, int Kind, Vector3 Value);

    private static readonly Gen<Op> s_op = Gen.Select(Gen.Int[0, 7], Gen.Int[0, 3], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f], Gen.Float[-3f, 3f])
        .Select((node, kind, x, y, z) => new Op(node, kind, new Vector3(x, y, z)));

    [Fact]
    public void WorldPosesAndVersionsFollowEveryWrite()
    {
        Gen.Select(Gen.Int[-1, 6].Array[8], s_op.Array[1, 60]).Sample((parents, ops) =>
        {
            using var host = new TestHost();
            var nodes = new Transform[8];
            for (var i = 0; i < nodes.Length; i++)
            {
                nodes[i] = new SceneObject("N" + i).Transform;
                var parent = Math.Min(parents[i], i - 1);
                if (parent >= 0)
                {
                    nodes[i].SetParent(nodes[parent], worldPositionStays: false);
                }
            }

            // The version each node had when its pose was last read, and the pose read then.
            var seen = new int[nodes.Length];
            var poses = new Matrix4x4[nodes.Length];
            for (var i = 0; i < nodes.Length; i++)
            {
                poses[i] = nodes[i].LocalToWorldMatrix;
                seen[i] = nodes[i].Version;
            }

            foreach (var op in ops)
            {
                var node = nodes[op.Node];
                switch (op.Kind)
                {
                    case 0:
                        node.LocalPosition = op.Value;
                        break;
                    case 1:
                        node.LocalRotation = MathX.Euler(op.Value * 50f);
                        break;
                    case 2:
                        node.LocalScale = Vector3.One + Vector3.Abs(op.Value) * 0.2f;
                        break;
                }

                // Read a few nodes: each matches the product of its chain's locals, and a changed pose changed the version.
                for (var i = op.Node % 3; i < nodes.Length; i += 3)
                {
                    var expected = Expected(nodes[i]);
                    var actual = nodes[i].LocalToWorldMatrix;
                    Assert.True(Near(expected, actual), $"N{i}: expected {expected}, got {actual}");
                    if (!Same(actual, poses[i]))
                    {
                        Assert.NotEqual(seen[i], nodes[i].Version);
                    }

                    poses[i] = actual;
                    seen[i] = nodes[i].Version;
                }
            }
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void AVersionTakenWhileStaleStillTellsOfTheNextWriteAndTheObserverHearsOnceUntilRead()
    {
        using var host = new TestHost();
        var root = new SceneObject("Root").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(root, worldPositionStays: false);
        var observer = new CountingObserver();
        root.Observer = observer;
        child.Observer = observer;
        _ = child.LocalToWorldMatrix;

        root.Position = new Vector3(1f, 0f, 0f);
        var stale = root.Version;
        var childVersion = child.Version;
        root.Position = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(stale, root.Version);
        Assert.Equal(2, observer.Count);

        // The child was stale already: the second move did not walk it, and its pose is still right when read.
        Assert.Equal(childVersion, child.Version);
        Assert.Equal(new Vector3(2f, 0f, 0f), child.Position);
        root.Position = new Vector3(3f, 0f, 0f);
        Assert.NotEqual(childVersion, child.Version);
        Assert.Equal(4, observer.Count);
    }

    [Fact]
    public void AnObserverOfEveryWriteHearsEachOwnWriteWhileStaleButNotAParentsMove()
    {
        using var host = new TestHost();
        var root = new SceneObject("Root").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(root, worldPositionStays: false);
        var observer = new CountingObserver();
        child.Observer = observer;
        child.ObserveEveryWrite = true;
        _ = child.LocalToWorldMatrix;

        child.LocalPosition = new Vector3(0f, 1f, 0f);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Assert.Equal(2, observer.Count);
        root.Position = new Vector3(4f, 0f, 0f);
        Assert.Equal(2, observer.Count);

        child.ObserveEveryWrite = false;
        child.LocalPosition = new Vector3(0f, 2f, 0f);
        Assert.Equal(2, observer.Count);
        Assert.Equal(new Vector3(4f, 2f, 0f), child.Position);
    }

    private static Matrix4x4 Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Expected(t.Parent);
    }

    private static bool Same(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f * (1f + MathF.Abs(a[r, c])))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private sealed class CountingObserver : ITransformObserver
    {
        public int Count { get; private set; }

        public void OnTransformDirty(Transform transform) => Count++;
    }
}
