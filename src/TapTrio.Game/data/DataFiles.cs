using System.Text;

namespace TapTrio.Game.Data;

/// <summary>
/// The six one-line data files: their names, the path rule and the three access idioms
/// (read a record, write one field, rewrite the whole record). Every controller goes through here.
/// </summary>
public static class DataFiles
{
    public const string App = "AppData.txt";
    public const string Shop = "ShopData.txt";
    public const string Reward = "RewardData.txt";
    public const string Game = "GameData.txt";
    public const string Player = "PlayerData.txt";
    public const string Settings = "SettingsData.txt";

    public static readonly IReadOnlyList<string> All = [App, Shop, Reward, Game, Player, Settings];

    /// <summary>The field separator of every record.</summary>
    public const char Split = ' ';

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The file name appended directly to the data directory's path string (which ends with a separator).</summary>
    public static string PathOf(string dataDirectory, string fileName) => dataDirectory + fileName;

    /// <summary>The first line of a file: its record. An empty file has no record and is reported as damaged.</summary>
    public static string ReadLine(string path)
    {
        // Read straight into a pooled buffer: some screens read their records every frame.
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long length = RandomAccess.GetLength(handle);
        int want = (int)Math.Min(length, 1 << 20);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(want, 1));
        try
        {
            int read = 0;
            while (read < want)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(read, want - read), read);
                if (n == 0) break;
                read += n;
            }
            var bytes = buffer.AsSpan(0, read);
            if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            if (bytes.IsEmpty) throw new InvalidDataException($"{Path.GetFileName(path)} is empty: it has no record");
            int end = bytes.IndexOfAny((byte)'\n', (byte)'\r');
            return Utf8NoBom.GetString(end < 0 ? bytes : bytes[..end]);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Splits a record on single spaces, keeping empty fields.</summary>
    public static string[] Fields(string line) => line.Split(Split);

    public static string[] ReadFields(string path) => Fields(ReadLine(path));

    /// <summary>Replaces one field and writes back every field the record has.</summary>
    public static void WriteField(string path, int order, string value)
    {
        var fields = ReadFields(path);
        if (order < 0 || order >= fields.Length)
            throw new InvalidDataException($"{Path.GetFileName(path)} has {fields.Length} fields; field {order} is missing");
        fields[order] = value;
        WriteLine(path, string.Join(Split, fields));
    }

    /// <summary>
    /// Writes a record and one line feed, crash-safely: the bytes go to a temporary file beside the record,
    /// are flushed to disk, and the temporary file is renamed over the record.
    /// </summary>
    public static void WriteLine(string path, string line)
    {
        var bytes = Utf8NoBom.GetBytes(line + "\n");
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
