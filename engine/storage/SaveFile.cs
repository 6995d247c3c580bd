using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Engine;

/// <summary>
/// Typed values under string keys, stored as one JSON document in a file or in a preference-store entry,
/// optionally AES-encrypted. Every value carries its type tag; records are stored field by field (public
/// and [Authored] fields) by name; lists keep their elements' types (restricted to the settings' known
/// types); engine assets are stored by their stable id and found again through an asset resolver.
/// <para>Every save rewrites the whole document atomically (file: <see cref="SafeFile"/>, with .bak;
/// preference location: the entry, then the store is saved). A file that cannot be read makes loads throw
/// <see cref="SaveFileException"/> and stays where it is; the next save copies it aside first
/// (<c>.corrupt-N</c>) and starts a new document. A save whose content its reader cannot use can be put back
/// from its last good copy (<see cref="OpenBackup"/>, <see cref="RestoreFrom"/>). Main thread only.</para>
/// </summary>
public sealed class SaveFile
{
    private readonly bool m_readOnly;
    private byte[]? m_parsedPayload;
    private SaveDocument? m_parsedDocument;

    public SaveFile(SaveFileSettings? settings = null)
    {
        Settings = settings ?? new SaveFileSettings();
    }

    private SaveFile(SaveFileSettings settings, bool readOnly)
    {
        Settings = settings;
        m_readOnly = readOnly;
    }

    /// <summary>Asset lookup used when the settings have none (the content loader sets it).</summary>
    public static Func<string, Type, EngineObject?>? DefaultAssetResolver { get; set; }

    /// <summary>The settings, read at every call (changing the location moves later saves).</summary>
    public SaveFileSettings Settings { get; }

    /// <summary>Full path of the file location.</summary>
    public string FullPath =>
        System.IO.Path.GetFullPath(System.IO.Path.IsPathRooted(Settings.Path)
            ? Settings.Path
            : System.IO.Path.Combine(Settings.Folder ?? App.PersistentDataPath, Settings.Path));

    /// <summary>Names the storage place in messages.</summary>
    public string Description => Settings.Location == SaveLocation.File
        ? $"save file '{FullPath}'"
        : $"save entry '{Settings.Path}' of the preferences '{Store.Path}'";

    /// <summary>Whether anything is stored at the location (for a file: the file or its backup).</summary>
    public bool Exists => Settings.Location == SaveLocation.File
        ? File.Exists(FullPath) || File.Exists(FullPath + SafeFile.BackupSuffix)
        : Store.HasKey(Settings.Path);

    private PreferenceStore Store => Settings.PreferenceStore ?? Preferences.Store;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> as its declared type <typeparamref name="T"/>.</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfReadOnly();
        var json = new SaveValueWriter(Settings.KnownTypes, Description).ToJson(value, typeof(T), key);
        var document = ReadForWrite();
        document.Set(key, json);
        Write(document);
    }

    /// <summary>The value under a key; throws <see cref="SaveFileException"/> when it is absent or cannot be read.</summary>
    public T Load<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var document = ReadOrThrow();
        if (document == null || !document.TryGet(key, out var json))
        {
            throw new SaveFileException($"{Description} has no key '{key}'");
        }

        return Decode<T>(json, key);
    }

    /// <summary>The value under a key, or <paramref name="defaultValue"/> when nothing is stored; throws when the save cannot be read.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var document = ReadOrThrow();
        return document != null && document.TryGet(key, out var json) ? Decode<T>(json, key) : defaultValue;
    }

    /// <summary>As <see cref="Load{T}(string)"/>, reporting problems as a message.</summary>
    public bool TryLoad<T>(string key, [MaybeNullWhen(false)] out T value, [NotNullWhen(false)] out string? error)
    {
        try
        {
            value = Load<T>(key);
            error = null;
            return true;
        }
        catch (SaveFileException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    public bool KeyExists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var document = ReadOrThrow();
        return document != null && document.TryGet(key, out _);
    }

    public IReadOnlyList<string> GetKeys() => ReadOrThrow()?.Keys.ToList() ?? new List<string>();

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfReadOnly();
        var document = ReadForWrite();
        if (document.Remove(key))
        {
            Write(document);
        }
    }

    /// <summary>Removes the save (file and backup, or the preference entry); copies kept aside stay.</summary>
    public void Delete()
    {
        ThrowIfReadOnly();
        if (Settings.Location == SaveLocation.File)
        {
            File.Delete(FullPath);
            File.Delete(FullPath + SafeFile.BackupSuffix);
        }
        else
        {
            Store.DeleteKey(Settings.Path);
            Store.Save();
        }
    }

    /// <summary>
    /// The last good copy of the save, for reading only: the file's .bak, or the entry as the preference
    /// store's .bak holds it. Null when there is none (or the preference backup cannot be read: logged as a
    /// warning). Read it when the current save's content cannot be used.
    /// </summary>
    public SaveFile? OpenBackup()
    {
        var settings = Settings.Clone();
        if (Settings.Location == SaveLocation.File)
        {
            var backup = FullPath + SafeFile.BackupSuffix;
            if (!File.Exists(backup))
            {
                return null;
            }

            settings.Path = backup;
            return new SaveFile(settings, readOnly: true);
        }

        var store = Store.OpenBackup(out var error);
        if (store == null)
        {
            if (error != null)
            {
                Log.Warning($"The backup of the {Description} cannot be read: {error}");
            }

            return null;
        }

        if (!store.HasKey(Settings.Path))
        {
            return null;
        }

        settings.PreferenceStore = store;
        return new SaveFile(settings, readOnly: true);
    }

    /// <summary>
    /// Puts the save of <paramref name="backup"/> (from <see cref="OpenBackup"/>) back as the current save,
    /// whose content proved unreadable: the current one is kept aside first and does not become the backup,
    /// so the last good copy stays where it is. Throws <see cref="SaveFileException"/> when it fails.
    /// </summary>
    public void RestoreFrom(SaveFile backup)
    {
        ArgumentNullException.ThrowIfNull(backup);
        ThrowIfReadOnly();
        KeepAside();
        try
        {
            if (Settings.Location == SaveLocation.File)
            {
                if (!SafeFile.TryUnframe(File.ReadAllBytes(backup.FullPath), out var payload, out var problem))
                {
                    throw new SaveFileException($"The backup '{backup.FullPath}' cannot be restored: {problem}");
                }

                SafeFile.Write(FullPath, payload, static _ => false);
                return;
            }

            var store = Store;
            store.SetString(Settings.Path, backup.Store.GetString(backup.Settings.Path));
            if (!store.SaveKeepingBackup())
            {
                throw new SaveFileException($"Could not write the {Description}: the preference store could not be saved");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SaveFileException($"Could not restore the {Description} from its backup: {e.Message}", e);
        }
    }

    private void ThrowIfReadOnly()
    {
        if (m_readOnly)
        {
            throw new InvalidOperationException($"The {Description} is a backup opened for reading");
        }
    }

    private T Decode<T>(byte[] json, string key)
    {
        var reader = new SaveValueReader(Settings.KnownTypes, Settings.AssetResolver ?? DefaultAssetResolver, Description);
        try
        {
            return (T)reader.FromJson(json, typeof(T), key)!;
        }
        catch (SaveFileException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFileException($"{Description}: {key}: {e.Message}", e);
        }
    }

    /// <summary>How many times this save's stored text was parsed (a read of unchanged bytes reuses the last parse).</summary>
    internal int DocumentParses { get; private set; }

    /// <summary>
    /// The document of a stored payload. The last parse is kept with the bytes it came from, so the loads of one
    /// start-up parse the save once; a document handed out for writing leaves the cache until it is written.
    /// </summary>
    private SaveDocument ParseCached(byte[] payload)
    {
        if (m_parsedPayload != null && m_parsedDocument != null && payload.AsSpan().SequenceEqual(m_parsedPayload))
        {
            return m_parsedDocument;
        }

        var document = SaveDocument.Parse(Unprotect(payload, warn: true));
        DocumentParses++;
        m_parsedPayload = payload;
        m_parsedDocument = document;
        return document;
    }

    private void ForgetParsed()
    {
        m_parsedPayload = null;
        m_parsedDocument = null;
    }

    private SaveDocument? ReadOrThrow()
    {
        var (document, error) = Read();
        return error != null ? throw new SaveFileException(error) : document;
    }

    /// <summary>The document to save into: the stored one, a new one, or a new one after keeping an unreadable save aside.</summary>
    private SaveDocument ReadForWrite()
    {
        var (document, error) = Read();
        ForgetParsed();
        if (error == null)
        {
            return document ?? new SaveDocument();
        }

        var aside = KeepAside();
        var kept = aside != null ? $"; it was kept as '{aside}'" : string.Empty;
        Log.Error($"{error}{kept}; a new save is started");
        return new SaveDocument();
    }

    /// <summary>The stored document (null when nothing is stored) or the reason it cannot be read.</summary>
    private (SaveDocument? Document, string? Error) Read()
    {
        if (Settings.Location == SaveLocation.File)
        {
            var result = SafeFile.Read(FullPath, ParseCached);
            return result.Status switch
            {
                SafeFileStatus.Loaded or SafeFileStatus.LoadedBackup => (result.Value, null),
                SafeFileStatus.Missing => (null, null),
                _ => (null, $"The {Description} cannot be read: {result.Error}" + (result.BackupError != null ? $"; nor its backup: {result.BackupError}" : string.Empty)),
            };
        }

        var store = Store;
        var kind = store.KindOf(Settings.Path);
        if (kind == null)
        {
            return (null, null);
        }

        if (kind != PreferenceKind.String)
        {
            return (null, $"The {Description} cannot be read: it holds a {kind} value, not a save");
        }

        try
        {
            return (ParseCached(FromPreferenceText(store.GetString(Settings.Path))), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, $"The {Description} cannot be read: {e.Message}");
        }
    }

    private void Write(SaveDocument document)
    {
        var payload = Protect(document.Serialize());
        if (Settings.Location == SaveLocation.File)
        {
            try
            {
                SafeFile.Write(FullPath, payload, IsReadable);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new SaveFileException($"Could not write the {Description}: {e.Message}", e);
            }

            Remember(payload, document);
            return;
        }

        var store = Store;
        store.SetString(Settings.Path, ToPreferenceText(payload));
        if (!store.Save())
        {
            var failure = new SaveFileException($"Could not write the {Description}: the preference store could not be saved");
            throw StorageStatus.Reported(store.Path) ? StorageStatus.MarkReported(failure) : failure;
        }

        Remember(payload, document);
    }

    private void Remember(byte[] payload, SaveDocument document)
    {
        m_parsedPayload = payload;
        m_parsedDocument = document;
    }

    /// <summary>
    /// Copies the stored save beside it (a damaged .bak too; or the preference entry as "key.pref") so it can be
    /// replaced without being lost. The path of the copy, or null when nothing is stored. Throws
    /// <see cref="SaveFileException"/> when the copy cannot be made.
    /// </summary>
    public string? KeepAside()
    {
        try
        {
            if (Settings.Location == SaveLocation.File)
            {
                var backup = FullPath + SafeFile.BackupSuffix;
                if (File.Exists(backup) && !IsGoodFile(backup))
                {
                    SafeFile.KeepAside(backup);
                }

                return SafeFile.KeepAside(FullPath) ?? SafeFile.KeepAside(backup);
            }

            var store = Store;
            string text;
            switch (store.KindOf(Settings.Path))
            {
                case PreferenceKind.String:
                    text = store.GetString(Settings.Path);
                    break;
                case PreferenceKind.Int:
                    text = store.GetInt(Settings.Path).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case PreferenceKind.Float:
                    text = store.GetFloat(Settings.Path).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    return null;
            }

            var folder = System.IO.Path.GetDirectoryName(store.Path) ?? ".";
            return SafeFile.KeepAside(System.IO.Path.Combine(folder, SafeName(Settings.Path) + ".pref"), Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException($"Could not keep the unreadable {Description} aside, so nothing was written over it: {e.Message}", e);
        }
    }

    private bool IsGoodFile(string path)
    {
        try
        {
            return SafeFile.TryUnframe(File.ReadAllBytes(path), out var payload, out _) && IsReadable(payload);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private bool IsReadable(byte[] payload)
    {
        if (m_parsedPayload == null || !payload.AsSpan().SequenceEqual(m_parsedPayload))
        {
            SaveDocument.Parse(Unprotect(payload, warn: false));
        }

        return true;
    }

    private byte[] Protect(byte[] json)
    {
        if (Settings.Encryption == SaveEncryption.None)
        {
            return json;
        }

        if (string.IsNullOrEmpty(Settings.Password))
        {
            throw new SaveFileException($"Cannot save to the {Description}: AES encryption is on but the save settings have no password");
        }

        return SaveCrypto.Encrypt(json, Settings.Password);
    }

    private byte[] Unprotect(byte[] payload, bool warn)
    {
        if (SaveCrypto.IsEncrypted(payload))
        {
            if (string.IsNullOrEmpty(Settings.Password))
            {
                throw new FormatException("it is encrypted and the save settings have no password");
            }

            return SaveCrypto.Decrypt(payload, Settings.Password);
        }

        if (warn && Settings.Encryption == SaveEncryption.Aes)
        {
            Log.Warning($"The {Description} is not encrypted; it is read as plain text and encrypted at the next save");
        }

        return payload;
    }

    private static string ToPreferenceText(byte[] payload) =>
        SaveCrypto.IsEncrypted(payload) ? Convert.ToBase64String(payload) : Encoding.UTF8.GetString(payload);

    private static byte[] FromPreferenceText(string text)
    {
        if (text.StartsWith('{'))
        {
            return Encoding.UTF8.GetBytes(text);
        }

        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out var written)
            ? buffer[..written]
            : throw new FormatException("it is neither a save document nor encrypted data");
    }

    private static string SafeName(string key)
    {
        var invalid = System.IO.Path.GetInvalidFileNameChars();
        var chars = key.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(invalid, chars[i]) >= 0)
            {
                chars[i] = '_';
            }
        }

        return chars.Length == 0 ? "_" : new string(chars);
    }
}
