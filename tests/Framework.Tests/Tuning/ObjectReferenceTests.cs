/*
 * Checks how an ObjectReference turns an id into a loaded object and an object back into an id,
 * and how references pass through the editor file and its formatter. The constructor writes a
 * small content folder with two templates and a storage asset that maps ids to them. Tests that
 * need assets start a TestHost over that folder, and write any extra or changed content before
 * they do.
 */
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Dosage.Serialization;

namespace Framework.Tests.Tuning;

[Collection("Engine")]
public sealed class ObjectReferenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes one instance per test, so each test gets a folder of its own and may rewrite its
    /// content freely.
    /// </summary>
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "rampart-objref-" + Guid.NewGuid().ToString("N"));

    public ObjectReferenceTests()
    {
        Write("templates/Gun.template.json", """{ "name": "Gun" }""");
        Write("templates/Helico.template.json", """{ "name": "Helico" }""");
        // Objects and ids are paired by position: "gun" belongs to templates/Gun and "helico" to
        // templates/Helico.
        Write("resources/korvalet_dosage_object_storage.asset.json", """
            { "type": "ObjectStorage",
              "objects": [ { "asset": "templates/Gun" }, { "asset": "templates/Helico" } ],
              "IDs": [ "gun", "helico" ] }
            """);
    }

    public void Dispose()
    {
        new TestHost().Dispose();
        // The folder goes last, after the hosts that used it. Without recursive the call would
        // throw, since the folder has content.
        Directory.Delete(m_content, recursive: true);
    }

    [Fact]
    public void AReference_ResolvesItsIdThroughTheObjectStorage_AndConvertsBothWays()
    {
        using var host = new TestHost(new HostOptions { ContentRoot = m_content });
        var gun = Assets.Load<SceneObject>("templates/Gun");
        var helico = Assets.Load<SceneObject>("templates/Helico");

        var reference = new ObjectReference("gun");
        // The very same instance that Assets.Load returned, not a second copy.
        Assert.Same(gun, reference.target);
        Assert.Same(gun, (EngineObject?)reference);
        Assert.Equal("ObjectReference (gun)", reference.ToString());
        Assert.Same(ObjectStorage.instance, ObjectStorage.Get());
        Assert.Equal(2, ObjectStorage.Get()!.idToObject.Count);

        // The implicit conversion goes the other way and looks up the object's id in the storage.
        // The result equals a reference made from the id alone, so equality rests on the id and
        // not on the object held.
        ObjectReference fromObject = helico;
        Assert.Equal("helico", fromObject.guid);
        Assert.Equal(new ObjectReference("helico"), fromObject);
        Assert.Equal(new ObjectReference("helico").GetHashCode(), fromObject.GetHashCode());

        // A new id must discard the object resolved before; otherwise target would still return
        // the gun.
        reference.guid = "helico";
        Assert.Same(helico, reference.target);
        reference.guid = "nothing";
        Assert.Null(reference.target);

        // No id, whether null or empty, is one value with hash 0 and no target.
        Assert.Equal(default, new ObjectReference(string.Empty));
        Assert.Equal(0, default(ObjectReference).GetHashCode());
        Assert.Null(default(ObjectReference).target);
        // Ids are compared with regard to case.
        Assert.NotEqual(new ObjectReference("gun"), new ObjectReference("Gun"));
    }

    [Fact]
    public void AnObjectOutsideTheStorage_IsReferredToByItsAssetId_AndADestroyedOneIsLookedUpAgain()
    {
        Write("templates/Crate.template.json", """{ "name": "Crate" }""");
        using var host = new TestHost(new HostOptions { ContentRoot = m_content });
        var crate = Assets.Load<SceneObject>("templates/Crate");

        ObjectReference reference = crate;
        // The storage has no id for the crate, so the reference falls back to the asset id. Its
        // target still works because the reference keeps the object it was made from.
        Assert.Equal(crate.AssetId, reference.guid);
        Assert.Same(crate, reference.target);

        // The cached object is gone: the storage is asked again, and it has no such id.
        EngineObject.DestroyImmediate(crate);
        Assert.Null(reference.target);
        Assert.Equal(crate.AssetId, reference.guid);

        // An object made at run time comes from no asset and is not in the storage, so there is no
        // id to hold, and the target is null even though the object exists.
        ObjectReference toSpawned = new SceneObject("Spawned");
        Assert.Null(toSpawned.guid);
        Assert.Null(toSpawned.target);
    }

    [Fact]
    public void AStorageWithRepeatedOrMissingIds_SaysSo_AndKeepsTheFirst()
    {
        // Replaces the storage file from the constructor with one that has two faults: "gun"
        // twice, and a third object without an id. Loading logs both as errors instead of
        // throwing, and the first "gun" wins.
        Write("resources/korvalet_dosage_object_storage.asset.json", """
            { "type": "ObjectStorage",
              "objects": [ { "asset": "templates/Gun" }, { "asset": "templates/Helico" }, { "asset": "templates/Helico" } ],
              "IDs": [ "gun", "gun" ] }
            """);
        using var host = new TestHost(new HostOptions { ContentRoot = m_content });

        Assert.Same(Assets.Load<SceneObject>("templates/Gun"), new ObjectReference("gun").target);
        Assert.Contains(host.Log.Errors, e => e.Contains("the id 'gun' is given twice", StringComparison.Ordinal) && e.Contains("korvalet_dosage_object_storage", StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.Contains("3 objects but only 2 ids", StringComparison.Ordinal));
    }

    [Fact]
    public void AnObjectReferenceTunable_RoundTripsThroughTheEditorFile()
    {
        // The bytes are kept outside the first run, because the second run gets a new host and has
        // to be given the file.
        byte[] file;
        using (var host = Run(out var tunable))
        {
            Assert.Same(Assets.Load<SceneObject>("templates/Gun"), (EngineObject?)tunable.GetValue());
            DosageUASetup.setup.GetSnapshot("PreviewModel").SetValue(0, new ObjectReference("helico"));
            Assert.Equal("helico", tunable.GetValue().guid);
            // Writes the current snapshots to the file that is read in the next line.
            DosageUASetup.Cache();
            file = File.ReadAllBytes(DosageUASetup.CACHE_PATH);
        }

        using (var host = Run(out var tunable, file))
        {
            Assert.Equal(new ObjectReference("helico"), tunable.GetValue());
            Assert.Same(Assets.Load<SceneObject>("templates/Helico"), tunable.GetValue().target);
            // The tunable's start is the gun from its declaration and the file supplies the
            // helico, so the edit is live again after loading and still counts as a change.
            Assert.True(DosageUASetup.setup.GetSnapshot("PreviewModel").IsDirty());
            Assert.DoesNotContain(host.Log.Errors, e => e.Contains("tuning editor file", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheFormatter_WritesAndReadsRecordsThroughAStream_WithItsSurrogates()
    {
        var records = new[]
        {
            new SerializedDosedValueSnapshot("m", DosedValueType.Array, false, new[] { new TickedValue<ObjectReference>(0f, new ObjectReference("gun")), new TickedValue<ObjectReference>(1f, default) }),
            new SerializedDosedValueSnapshot("c", DosedValueType.Single, false, new[] { new TickedValue<Color>(0f, new Color(0.25f, 0.5f, 0.75f, 1f)) }),
        };
        var formatter = new DosageBinaryFormatter();
        using var stream = new MemoryStream();
        formatter.Serialize(stream, records);
        // Writing leaves the stream at its end; reading has to start from the beginning.
        stream.Position = 0;

        var read = formatter.Deserialize(stream);

        // Cast to object so that entries of any value type are compared with their own Equals,
        // tick and value together.
        Assert.Equal(records[0].array.Cast<object>(), read[0].array.Cast<object>());
        Assert.Equal(records[1].array.Cast<object>(), read[1].array.Cast<object>());
        // Pins the surrogates' order and their member names, so a change to either is noticed
        // here.
        Assert.Equal(
            new[] { "Color r g b a", "Vector2 x y", "Vector3 x y z", "Vector4 x y z w", "ObjectReference _guid" },
            DosageBinaryFormatter.Surrogates.Select(s => s.ValueType.Name + " " + string.Join(' ', s.MemberNames)));
    }

    /// <summary>A run with the tunable "PreviewModel" (default: the gun) registered, over <paramref name="file"/> when given.</summary>
    private TestHost Run(out DosedValue<ObjectReference> tunable, byte[]? file = null)
    {
        var host = new TestHost(new HostOptions { ContentRoot = m_content });
        tunable = new DosedValue<ObjectReference>(new ObjectReference("gun"));
        // Registration and the file both have to come before Boot, so that the file's record finds
        // a tunable of that name.
        DosedValueCollection.AddForThisRun("PreviewModel", tunable);
        if (file != null)
        {
            Directory.CreateDirectory(host.DataPath);
            File.WriteAllBytes(Path.Combine(host.DataPath, DosageUASetup.FILE_NAME), file);
        }

        host.Boot();
        return host;
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which lets a test replace
    /// what the constructor wrote.
    /// </summary>
    private void Write(string path, string text)
    {
        var full = Path.Combine(m_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
