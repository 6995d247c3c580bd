namespace Engine;

/// <summary>Outcome of <see cref="SafeFile.Read{T}"/>: the value, where it came from and what went wrong.</summary>
public sealed class SafeFileResult<T>
{
    internal SafeFileResult(SafeFileStatus status, T? value, string? error, string? backupError, string path)
    {
        Status = status;
        Value = value;
        Error = error;
        BackupError = backupError;
        Path = path;
    }

    public SafeFileStatus Status { get; }

    /// <summary>The parsed content when <see cref="Succeeded"/>.</summary>
    public T? Value { get; }

    /// <summary>What is wrong with the main file (also set when the backup was used), naming the file.</summary>
    public string? Error { get; }

    /// <summary>What is wrong with the backup, when it was tried and failed too.</summary>
    public string? BackupError { get; }

    /// <summary>Full path of the main file.</summary>
    public string Path { get; }

    public bool Succeeded => Status is SafeFileStatus.Loaded or SafeFileStatus.LoadedBackup;

    /// <summary>True when the main file exists but is unusable (it should be kept aside before being replaced).</summary>
    public bool MainDamaged => Error != null && File.Exists(Path);
}
