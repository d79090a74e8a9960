/*
 * Builds save records byte by byte with a BinaryWriter instead of calling the game's own encoder,
 * so that tests can feed the reader layouts its own writer does not produce. Both methods write a
 * header, a library entry, the class with its member names and types, then the values and an end
 * mark. The width of each Write matters: the byte casts emit one byte, plain integers four, and
 * strings carry a length prefix. Names, types and values must keep the same order.
 */
using System.Text;

namespace Orchard.Game.Tests;

/// <summary>Save files as another MS-NRBF writer lays them out, to show the reader is not tied to our own writer.</summary>
internal static class ForeignSaves
{
    /// <summary>
    /// The same record as another MS-NRBF writer might lay it out: its own library name and ids, members in
    /// another order.
    /// </summary>
    public static byte[] PlayerData(int score, string? version, int level, int coins, bool levelAsText = false)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it before the buffer is copied, while leaveOpen keeps the
        // stream itself open.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(5);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            w.Write((byte)12);
            w.Write(7);
            w.Write("Game.Saves, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null");
            w.Write((byte)5);
            w.Write(5);
            w.Write("PlayerData");
            w.Write(4);
            w.Write("_coins");
            w.Write("_version");
            w.Write("_level");
            w.Write("_score");
            w.Write((byte)0);
            w.Write((byte)1);
            // With levelAsText the level is declared and written as a string, giving a well-formed
            // record whose member has an unexpected type.
            w.Write(levelAsText ? (byte)1 : (byte)0);
            w.Write((byte)0);
            w.Write((byte)8);
            // Only the integer members have an entry in this second list: coins, level and score
            // give three, and a level written as text leaves two.
            if (!levelAsText)
            {
                w.Write((byte)8);
            }

            w.Write((byte)8);
            // Repeats the library id given above, which ties the class to that library; the two
            // must change together.
            w.Write(7);
            w.Write(coins);
            if (version is null)
            {
                w.Write((byte)10);
            }
            else
            {
                // A string value is a record of its own with its own id, so 11 and 12 must differ
                // from each other and from the ids already used.
                w.Write((byte)6);
                w.Write(11);
                w.Write(version);
            }

            if (levelAsText)
            {
                w.Write((byte)6);
                w.Write(12);
                w.Write(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                w.Write(level);
            }

            w.Write(score);
            w.Write((byte)11);
        }

        return buffer.ToArray();
    }

    /// <summary>A save as a newer version might write it: its version text, and two members this one does not know.</summary>
    public static byte[] FromNewerVersion(int score, string version, int level, int coins)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            w.Write((byte)12);
            w.Write(2);
            w.Write("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
            w.Write((byte)5);
            w.Write(1);
            w.Write("PlayerData");
            w.Write(6);
            foreach (var name in new[] { "_score", "_version", "_level", "_coins", "_stars", "_season" })
            {
                w.Write(name);
            }

            // One type byte for each of the six names, in the same order, written raw without a
            // length. The second and sixth are strings, which is why four entries follow for the
            // four integers.
            w.Write([0, 1, 0, 0, 0, 1]);
            w.Write([8, 8, 8, 8]);
            w.Write(2);
            w.Write(score);
            w.Write((byte)6);
            w.Write(3);
            w.Write(version);
            w.Write(level);
            w.Write(coins);
            // Values for the two additional members, _stars and _season, in the order in which
            // they were named.
            w.Write(42);
            w.Write((byte)6);
            w.Write(4);
            w.Write("winter");
            w.Write((byte)11);
        }

        return buffer.ToArray();
    }
}
