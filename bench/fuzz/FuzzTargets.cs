/*
 * Builds the list of readers to fuzz, pairing each with valid seeds, a delegate that performs one
 * read, and the exceptions that count as proper rejection. Seeds come from the format's own
 * encoder, from shipped content or from literal text. Readers that work on bytes or strings are
 * called directly; those that work on files get each input written into a scratch folder first.
 * The delegates capture their folders and settings, so these must stay in place for as long as the
 * targets run.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Sdk;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Dosage.Serialization;
using Korvalet.Internal.Dosage.TarnBolt;
using QuenLib;

namespace Bench.Fuzz;

/// <summary>The readers of outside data, each with seeds made by its own writer where it has one.</summary>
internal static class FuzzTargets
{
    /// <summary>
    /// Calling this already touches the disk: it creates the scratch folders, copies the content
    /// and reads the seeds.
    /// </summary>
    public static List<FuzzTarget> Create(string scratch, string contentRoot)
    {
        return new List<FuzzTarget>
        {
            SaveFileTarget(Path.Combine(scratch, "save")),
            PreferencesTarget(),
            KeyValueStoreTarget(),
            EditorFileTarget(),
            TranslationTableTarget(contentRoot),
            RemoteTextsTarget(),
            RemoteValuesFileTarget(Path.Combine(scratch, "remote")),
            ContentTarget(contentRoot, Path.Combine(scratch, "content"), ".template.json"),
            ContentTarget(contentRoot, Path.Combine(scratch, "content"), ".asset.json"),
            BuildListTarget(Path.Combine(scratch, "build")),
        };
    }

    /// <summary>
    /// Saves a small game through SaveFile, then takes the payload out of its frame as the seed.
    /// Mutations therefore hit the payload; damage to the frame itself is not exercised here.
    /// </summary>
    private static FuzzTarget SaveFileTarget(string folder)
    {
        Directory.CreateDirectory(folder);
        var settings = new SaveFileSettings { Folder = folder, Path = "fuzz" };
        // The same settings serve the writer and every later reader, so both know the same mission
        // types.
        settings.KnownTypes.AddRange(SaveManagerTypes());
        var file = new SaveFile(settings);
        var main = new SaveDataMainV1 { Level = 7, LevelTryAmount = 3, TotalGameTime = 600 };
        file.Save("Version", 1);
        file.Save("MainData", main);
        file.Save("SettingsData", new SaveDataSettingsV1());
        var seeds = new List<byte[]>();
        SafeFile.TryUnframe(File.ReadAllBytes(file.FullPath), out var payload, out _);
        seeds.Add(payload!);

        return new FuzzTarget(
            "save file",
            seeds,
            bytes =>
            {
                // Framed here so the checksum passes and the payload itself is read.
                File.WriteAllBytes(file.FullPath, SafeFile.Frame(bytes));
                // A new reader per input, so values loaded from the previous file are not carried
                // over in the instance.
                var reader = new SaveFile(settings);
                // Walking the sequence matters: if keys are produced lazily, merely calling
                // GetKeys would read nothing.
                foreach (var key in reader.GetKeys())
                {
                    _ = key;
                }

                reader.Load<int>("Version", 0);
                reader.Load<SaveDataMainV1?>("MainData", null);
                reader.Load<SaveDataSettingsV1?>("SettingsData", null);
            },
            typeof(SaveFileException))
        {
            // Empties the folder but keeps it, since the next input is written straight into it.
            AfterEach = () => ClearFolder(folder),
        };
    }

    private static FuzzTarget PreferencesTarget()
    {
        // One value each of int, float and string, so mutations start from all three shapes.
        // JsonException is listed beside FormatException because text that isn't valid JSON fails
        // in the parser before the format can be checked.
        var seed = Encoding.UTF8.GetBytes(
            """{ "format": "rampart-preferences", "version": 1, "values": { "haptic_on": { "int": 1 }, "volume": { "float": 0.5 }, "i18n_override_lang": { "string": "french" } } }""");
        return new FuzzTarget("preferences", new[] { seed }, bytes => PreferenceStore.Parse(bytes), typeof(FormatException), typeof(JsonException));
    }

    private static FuzzTarget KeyValueStoreTarget()
    {
        // One entry in each of these typed dictionaries, so the encoded seed holds a sample of
        // each, including a string with a non-ASCII character.
        var wrapper = new Data.Wrapper();
        wrapper.boolData["tutorial_done"] = true;
        wrapper.intData["sessions"] = 12;
        wrapper.longData["first_launch"] = 638_000_000_000L;
        wrapper.floatData["play_time"] = 42.5f;
        wrapper.doubleData["ratio"] = 0.25;
        wrapper.unlimitedData["cash"] = new unlimited(1.5f, 12);
        wrapper.stringData["name"] = "zombie é";
        return new FuzzTarget("key-value store", new[] { DataCodec.Encode(wrapper) }, bytes => DataCodec.Decode(bytes), typeof(InvalidDataException));
    }

    private static FuzzTarget EditorFileTarget()
    {
        // The records mix single, array and function values over float, int, bool and ranged
        // types, so one seed reaches many decoding branches.
        var records = new[]
        {
            new SerializedDosedValueSnapshot("ShotFrequency", DosedValueType.Single, false, new[] { new TickedValue<float>(0f, 0.2f) }),
            new SerializedDosedValueSnapshot("BaseSurvivorNumber", DosedValueType.Array, false, new[] { new TickedValue<int>(0f, 5), new TickedValue<int>(1f, 8) }),
            new SerializedDosedValueSnapshot("EnableBlood", DosedValueType.Single, false, new[] { new TickedValue<bool>(0f, true) }),
            new SerializedDosedValueSnapshot("CameraZoom", DosedValueType.Function, true, new[] { new TickedValue<Ranged<float>>(0f, new Ranged<float>(1f, 2f)), new TickedValue<Ranged<float>>(10f, new Ranged<float>(2f, 3f)) }),
        };

        return new FuzzTarget(
            "editor file",
            new[] { DosageSetupCodec.Encode(records) },
            bytes => DosageUASetup.LoadSetup(DosageSetupCodec.Decode(bytes)),
            typeof(InvalidDataException));
    }

    /// <summary>
    /// No exception type is documented here, so anything the table reader throws counts as a crash.
    /// </summary>
    private static FuzzTarget TranslationTableTarget(string contentRoot)
    {
        var seed = File.ReadAllBytes(Path.Combine(contentRoot, "text", "translations.tsv"));
        var fields = new Dictionary<string, string>();
        var languages = new List<string>();
        // Only the first 4096 bytes are used, which keeps each round short; the cut may fall in
        // the middle of a row.
        return new FuzzTarget("translation table", new[] { seed[..Math.Min(seed.Length, 4096)] }, bytes =>
        {
            // Both collections are reused between inputs and must be emptied, or rows from earlier
            // inputs would mix with this one.
            fields.Clear();
            languages.Clear();
            // GetString replaces invalid UTF-8 with U+FFFD instead of throwing, so broken bytes
            // still reach the table reader as text.
            TranslationTable.Read(Encoding.UTF8.GetString(bytes), "french", "fuzz.tsv", fields, languages);
        });
    }

    private static FuzzTarget RemoteTextsTarget()
    {
        var seeds = new[]
        {
            "ShotFrequency=$0.5;EndGameMultiplier=$4;name=a\\;b",
            "DailyMissionCooldown=$\\\\$7|$8;Zoom=$$0:$1.0|$10:$2.5",
            "range=$1.0->2.5;colour=$#FF000080;v=$1.0,2.0,3.0;b=$TRUE",
        }.Select(Encoding.UTF8.GetBytes).ToArray();
        return new FuzzTarget("remote texts", seeds, bytes =>
        {
            var text = Encoding.UTF8.GetString(bytes);
            // ParseSetup and Parse both get the same text, but an exception from the first ends
            // the round before Parse runs. Touching data makes each value be fetched, not just
            // listed.
            foreach (var pair in DosageMireloParser.ParseSetup(text))
            {
                _ = pair.Value?.data;
            }

            DosageMireloParser.Parse(text, out _);
        }, typeof(FormatException));
    }

    private static FuzzTarget RemoteValuesFileTarget(string folder)
    {
        Directory.CreateDirectory(folder);
        // The name comes from RemoteVariables itself, so the file written here is the one its Read
        // looks for.
        var path = Path.Combine(folder, RemoteVariables.OverridesFileName);
        var seed = Encoding.UTF8.GetBytes("""{ "DOSAGE_SETUP": "ShotFrequency=$0.5", "AimAssistRadius": 1.5, "EnableBlood": true, "Count": 3 }""");
        return new FuzzTarget("remote values file", new[] { seed }, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            RemoteVariables.Read(typeof(KVB), folder);
        });
    }

    /// <summary>
    /// Fuzzes one extra content file inside a full copy of the content, so the shipped folder is
    /// never written to and references to other content can still find their files in the copy.
    /// </summary>
    private static FuzzTarget ContentTarget(string contentRoot, string folder, string suffix)
    {
        CopyFolder(contentRoot, folder);
        // Sorting by path fixes the seed order, which file enumeration doesn't guarantee. The size
        // filter comes before Take, so up to 40 files under 16 KB are kept, and reading stops once
        // they are found.
        var seeds = Directory.EnumerateFiles(contentRoot, "*" + suffix, SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(File.ReadAllBytes)
            .Where(b => b.Length < 16_384)
            .Take(40)
            .ToArray();
        var relative = "fuzz/Fuzz" + suffix;
        var full = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Splitting ".template.json" at the dots gives "", "template" and "json", so the target is
        // called "content template".
        return new FuzzTarget("content " + suffix.Split('.')[1], seeds, bytes =>
        {
            File.WriteAllBytes(full, bytes);
            var database = new ContentDatabase(folder);
            // The path is given without its suffix; the database finds the file by the name it was
            // written under.
            database.Load<EngineObject>("fuzz/Fuzz");
        }, typeof(ContentException));
    }

    private static FuzzTarget BuildListTarget(string folder)
    {
        Directory.CreateDirectory(folder);
        var seed = Encoding.UTF8.GetBytes("""{ "scenes": ["scenes/Splash", "scenes/Game"] }""");
        return new FuzzTarget("content build list", new[] { seed }, bytes =>
        {
            // The folder holds nothing but build.json, so the scenes it names don't exist there;
            // only reading the list is tested.
            File.WriteAllBytes(Path.Combine(folder, "build.json"), bytes);
            new ContentDatabase(folder).ReadBuildList();
        }, typeof(ContentException));
    }

    private static IEnumerable<Type> SaveManagerTypes() => SaveManager.KnownMissionTypes;

    private static void ClearFolder(string folder)
    {
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Copies the tree with its relative paths. Overwriting is required because both content
    /// targets copy into the same folder, and the second copy would otherwise fail on the first
    /// existing file.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
