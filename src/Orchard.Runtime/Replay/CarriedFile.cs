namespace Orchard.Runtime;

/// <summary>
/// One of the player's files as a recorded game found it when it began, carried inside the recording so that the
/// replay begins from the same progress and settings.
/// </summary>
/// <param name="Status">What the game found there: the file, nothing, one too large to read, or something it could not read.</param>
/// <param name="Bytes">The file's content when it was read; empty otherwise.</param>
public sealed record CarriedFile(string Name, DataFileStatus Status, byte[] Bytes)
{
    /// <summary>The player's files are a few hundred bytes each; none of the game's readers takes more than this.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The file called <paramref name="name"/> in <paramref name="folder"/>, as it is now.</summary>
    public static CarriedFile Capture(string folder, string name)
    {
        var found = DataFile.Read(Path.Combine(folder, name), MaxBytes);
        return new CarriedFile(name, found.Status, found.Status == DataFileStatus.Read ? found.Bytes : []);
    }

    /// <summary>
    /// Puts the file into <paramref name="folder"/> as the recorded game found it: its content, written atomically;
    /// one too large as a file just past the readers' limit, which they refuse alike; one that could not be read as a
    /// folder of its name, which no reader opens and no writer replaces. Raises the file system's errors.
    /// </summary>
    public void Restore(string folder)
    {
        var path = DataFolder.ResolveInside(folder, Name) ?? throw new IOException($"'{Name}' is not a name inside {folder}");
        switch (Status)
        {
            case DataFileStatus.Read:
                AtomicFile.WriteAllBytes(path, Bytes);
                break;
            case DataFileStatus.TooLarge:
                using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    file.SetLength(MaxBytes + 1);
                }

                break;
            case DataFileStatus.Unreadable:
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>Whether <paramref name="name"/> names a file directly inside a folder: no folder part, no "." or "..".</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 255
        && name is not ("." or "..")
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\']) < 0;
}
