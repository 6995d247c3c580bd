using System.Numerics;

namespace Engine;

/// <summary>
/// Makes bones of a model follow driver transforms (a ragdoll's bodies) while bound. <see cref="Bind"/> keeps each
/// bone's pose relative to its driver as it is at that moment, and every late pass puts the bone back there, so a
/// model follows its ragdoll from the frame it is bound; a driver that is inactive leaves its bone where it is.
/// <see cref="Release"/>, and disabling, put the bones back in the local poses they had when bound. The component
/// is disabled while not bound, so it costs nothing then. Pairs apply in the order added: add parents first.
/// </summary>
public sealed class BoneFollower : Behaviour
{
    private readonly List<Pair> m_pairs = new();
    private bool m_bound;

    public bool IsBound => m_bound;

    public int Count => m_pairs.Count;

    /// <summary>Adds a bone and the transform it follows once bound (set-up time; allocates).</summary>
    public void Follow(Transform bone, Transform driver) => m_pairs.Add(new Pair(bone, driver));

    /// <summary>Releases and forgets every pair.</summary>
    public void Clear()
    {
        Release();
        m_pairs.Clear();
    }

    /// <summary>Takes each bone's pose relative to its driver now and follows from then on (a bound follower binds anew).</summary>
    public void Bind()
    {
        Release();
        foreach (var pair in m_pairs)
        {
            if (!EngineObject.IsAlive(pair.Bone) || !EngineObject.IsAlive(pair.Driver))
            {
                pair.Live = false;
                continue;
            }

            pair.Live = true;
            pair.LocalPosition = pair.Bone.LocalPosition;
            pair.LocalRotation = pair.Bone.LocalRotation;
            var inverse = Quaternion.Inverse(pair.Driver.Rotation);
            pair.OffsetRotation = inverse * pair.Bone.Rotation;
            pair.OffsetPosition = Vector3.Transform(pair.Bone.Position - pair.Driver.Position, inverse);
        }

        m_bound = true;
        Enabled = true;
    }

    /// <summary>Stops following and puts the bones back in their local poses from the bind (children first).</summary>
    public void Release()
    {
        if (!m_bound)
        {
            return;
        }

        m_bound = false;
        for (var i = m_pairs.Count - 1; i >= 0; i--)
        {
            var pair = m_pairs[i];
            if (pair.Live && EngineObject.IsAlive(pair.Bone))
            {
                pair.Bone.SetLocal(pair.LocalPosition, pair.LocalRotation, pair.Bone.LocalScale);
            }
        }

        Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (!m_bound)
        {
            return;
        }

        foreach (var pair in m_pairs)
        {
            var driver = pair.Driver;
            if (!pair.Live || driver.IsDestroyed || pair.Bone.IsDestroyed || !driver.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var rotation = driver.Rotation;
            pair.Bone.SetPositionAndRotation(driver.Position + Vector3.Transform(pair.OffsetPosition, rotation), rotation * pair.OffsetRotation);
        }
    }

    protected override void OnDisable() => Release();

    private sealed class Pair
    {
        public Pair(Transform bone, Transform driver)
        {
            Bone = bone;
            Driver = driver;
        }

        public Transform Bone { get; }

        public Transform Driver { get; }

        public bool Live { get; set; }

        public Vector3 LocalPosition { get; set; }

        public Quaternion LocalRotation { get; set; }

        public Vector3 OffsetPosition { get; set; }

        public Quaternion OffsetRotation { get; set; }
    }
}
