using System.Text.Unicode;

namespace Orchard.Runtime;

/// <summary>
/// One file of the player's data and the rule that keeps it: it is read defensively (regular files only, never more
/// than a cap), a file that could not be read is never written over, a damaged one is set aside as "NAME.damaged"
/// once, just before newer content replaces it, one holding what this version cannot keep (a newer version's) is
/// copied to "NAME.newer" before its first rewrite, and every write replaces the file atomically. A symbolic link is
/// read through and kept: its final target is what is replaced and set aside. The store using it keeps only what is
/// its own: how its content is decoded and encoded, and what content counts as damaged or beyond it.
/// </summary>
public sealed class PlayerFile
{
    public const string DamagedSuffix = ".damaged";

    public const string NewerSuffix = ".newer";

    private readonly long maxBytes;
    private readonly string description;
    private readonly Log log;
    private readonly OrderedFileWriter? writer;
    private readonly bool failuresReachCaller;

    // What the file holds that this version cannot keep, until its copy is made; null when nothing.
    private string? beyondThisVersion;

    /// <param name="path">Where the file is.</param>
    /// <param name="maxBytes">Anything larger is not the store's and is taken as damaged without being read.</param>
    /// <param name="description">What the file is, for log lines: "save file", "preferences file".</param>
    /// <param name="log">Where setting a damaged file aside is reported.</param>
    /// <param name="readOnly">The data folder cannot be written: the file is read, never written.</param>
    /// <param name="writer">
    /// Where the file's replacements are queued, behind the others of the world, rather than made before
    /// <see cref="Write"/> returns; null makes each at once.
    /// </param>
    /// <param name="failuresReachCaller">
    /// Each replacement is made before <see cref="Write"/> returns, after those queued before it, so that its failure
    /// reaches the caller.
    /// </param>
    public PlayerFile(string path, long maxBytes, string description, Log log, bool readOnly = false, OrderedFileWriter? writer = null, bool failuresReachCaller = false)
    {
        Path = path;
        this.maxBytes = maxBytes;
        this.description = description;
        this.log = log;
        this.writer = writer;
        this.failuresReachCaller = failuresReachCaller;
        ReadOnly = readOnly;
    }

    public string Path { get; }

    /// <summary>Where a damaged file's content is kept: beside the file, or beside a link's target.</summary>
    public string DamagedPath => ContentPath + DamagedSuffix;

    /// <summary>Where the content of a file this version cannot keep whole is copied before it is rewritten.</summary>
    public string NewerPath => ContentPath + NewerSuffix;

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

    /// <summary>
    /// As <see cref="Read"/>, for a file of UTF-8 text: one that is not valid UTF-8 is damaged. A leading byte-order
    /// mark (text editors write one) is left out of the bytes: such a file is the same file without it.
    /// </summary>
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

        return bytes is [0xEF, 0xBB, 0xBF, ..] ? bytes[3..] : bytes;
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
    /// The store read the file whole but cannot keep all it holds (<paramref name="what"/>: members or items a newer
    /// version wrote). Before the next write replaces it, the file is copied to <see cref="NewerPath"/> with a log
    /// line, so that a later version can take it back; after that write it holds only what this version keeps.
    /// </summary>
    public void MarkBeyondThisVersion(string what)
    {
        if (State == PlayerFileState.Read)
        {
            beyondThisVersion = beyondThisVersion is null ? what : $"{beyondThisVersion}; {what}";
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="content"/>, setting a damaged file aside or copying one this version
    /// cannot keep whole first. False, with nothing changed, when the folder is read-only, the file could not be read,
    /// or a damaged file could not be set aside (it is then kept as it is from here on). A failed write (of the copy
    /// too) raises the <see cref="AtomicFile"/> error and keeps what was there; a replacement queued on the world's
    /// writer is logged there when it fails.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> content)
    {
        if (ReadOnly || State == PlayerFileState.Unreadable || (State == PlayerFileState.Damaged && !SetAside()))
        {
            return false;
        }

        if (beyondThisVersion is { } what)
        {
            CopyBeyondThisVersion(what);
            beyondThisVersion = null;
        }

        if (writer is not null && !failuresReachCaller)
        {
            writer.Replace(Path, content.ToArray(), description);
        }
        else
        {
            writer?.WaitForAll();
            AtomicFile.WriteAllBytes(Path, content, log);
        }

        State = PlayerFileState.Read;
        return true;
    }

    // The file's content is read again: a copy is of what the write is about to replace.
    private void CopyBeyondThisVersion(string what)
    {
        var now = DataFile.Read(Path, maxBytes);
        switch (now.Status)
        {
            case DataFileStatus.Missing:
                return;
            case DataFileStatus.Read:
                AtomicFile.WriteAllBytes(NewerPath, now.Bytes, log);
                log.Warning($"The {description} {Path} holds what this version cannot keep ({what}); it is kept as {NewerPath}");
                return;
            default:
                throw new IOException($"Could not keep a copy of {Path} before replacing it: {now.Problem}");
        }
    }

    // Where the content is: a link's final target, or the path itself (also when the link cannot be followed).
    private string ContentPath
    {
        get
        {
            try
            {
                return FileLinks.FinalTarget(Path);
            }
            catch (IOException)
            {
                return System.IO.Path.GetFullPath(Path);
            }
        }
    }

    private bool SetAside()
    {
        try
        {
            // It may have gone since it was read; then there is nothing to keep. A link stays, its target is moved.
            var content = FileLinks.FinalTarget(Path);
            if (File.Exists(content))
            {
                File.Move(content, content + DamagedSuffix, overwrite: true);
                log.Warning($"The damaged {description} is kept as {content + DamagedSuffix}");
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
