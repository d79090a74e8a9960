using System.Text.Unicode;

namespace Orchard.Runtime;

/// <summary>
/// One file of the player's data and the rule that keeps it: it is read defensively (regular files only, never more
/// than a cap), a file that could not be read is never written over, a damaged one is set aside as "NAME.damaged"
/// once, just before newer content replaces it, and every write replaces the file atomically. The store using it
/// keeps only what is its own: how its content is decoded and encoded, and what content counts as damaged.
/// </summary>
public sealed class PlayerFile
{
    public const string DamagedSuffix = ".damaged";

    private readonly long maxBytes;
    private readonly string description;
    private readonly Log log;

    /// <param name="path">Where the file is.</param>
    /// <param name="maxBytes">Anything larger is not the store's and is taken as damaged without being read.</param>
    /// <param name="description">What the file is, for log lines: "save file", "preferences file".</param>
    /// <param name="log">Where setting a damaged file aside is reported.</param>
    /// <param name="readOnly">The data folder cannot be written: the file is read, never written.</param>
    public PlayerFile(string path, long maxBytes, string description, Log log, bool readOnly = false)
    {
        Path = path;
        this.maxBytes = maxBytes;
        this.description = description;
        this.log = log;
        ReadOnly = readOnly;
    }

    public string Path { get; }

    /// <summary>Where a damaged file's content is kept.</summary>
    public string DamagedPath => Path + DamagedSuffix;

    public bool ReadOnly { get; }

    /// <summary>Until the file is read it is taken to be missing.</summary>
    public PlayerFileState State { get; private set; }

    /// <summary>
    /// Reads the whole file and notes what was found. The bytes when <see cref="State"/> is
    /// <see cref="PlayerFileState.Read"/>, else null, with why in <paramref name="problem"/>.
    /// </summary>
    public byte[]? Read(out string problem)
    {
        var file = DataFile.Read(Path, maxBytes);
        problem = file.Problem;
        State = file.Status switch
        {
            DataFileStatus.Missing => PlayerFileState.Missing,
            DataFileStatus.Read => PlayerFileState.Read,
            DataFileStatus.TooLarge => PlayerFileState.Damaged,
            _ => PlayerFileState.Unreadable,
        };
        return State == PlayerFileState.Read ? file.Bytes : null;
    }

    /// <summary>As <see cref="Read"/>, for a file of UTF-8 text: one that is not valid UTF-8 is damaged.</summary>
    public byte[]? ReadText(out string problem)
    {
        var bytes = Read(out problem);
        // Checked whole: a reader that replaced a bad byte would turn one name into another.
        if (bytes is not null && !Utf8.IsValid(bytes))
        {
            MarkDamaged();
            problem = "it is not valid UTF-8";
            return null;
        }

        return bytes;
    }

    /// <summary>The store could not use what it read: the file is set aside before it is next written.</summary>
    public void MarkDamaged()
    {
        if (State == PlayerFileState.Read)
        {
            State = PlayerFileState.Damaged;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/>, setting a damaged file aside first. False, with nothing
    /// changed, when the folder is read-only, the file could not be read, or a damaged file could not be set aside
    /// (it is then kept as it is from here on). A failed write raises the <see cref="AtomicFile"/> error and keeps
    /// what was there.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> content)
    {
        if (ReadOnly || State == PlayerFileState.Unreadable || (State == PlayerFileState.Damaged && !SetAside()))
        {
            return false;
        }

        AtomicFile.WriteAllBytes(Path, content, log);
        State = PlayerFileState.Read;
        return true;
    }

    private bool SetAside()
    {
        try
        {
            // It may have gone since it was read; then there is nothing to keep.
            if (File.Exists(Path))
            {
                File.Move(Path, DamagedPath, overwrite: true);
                log.Warning($"The damaged {description} is kept as {DamagedPath}");
            }

            State = PlayerFileState.Missing;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            State = PlayerFileState.Unreadable;
            log.Error($"The damaged {description} {Path} could not be set aside ({e.Message}); it is kept as it is.");
            return false;
        }
    }
}
