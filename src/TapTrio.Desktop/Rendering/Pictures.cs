using System.IO.Compression;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TapTrio.Engine;
using TapTrio.Game.Data;

namespace TapTrio.Desktop;

/// <summary>A picture's place: a texture and the rectangle of it that holds the picture.</summary>
internal readonly record struct Sprite(Texture2D Texture, Rectangle Source)
{
    public static Sprite Whole(Texture2D texture) => new(texture, new Rectangle(0, 0, texture.Width, texture.Height));
}

/// <summary>
/// The pictures, from the ready atlas that assets/pictures/make-atlas.py makes (white coverage, with its mip levels),
/// so a screen's shapes, pictures and icons come from one texture and draw in few calls. A picture missing from the
/// atlas, or every picture when the atlas cannot be read, is loaded from assets/pictures/{name}.png on first use.
/// </summary>
internal sealed class Pictures : IDisposable
{
    public const string AtlasFile = "atlas.bin", IndexFile = "atlas.txt";
    /// <summary>"TTAC" at the head of the atlas file: coverage, one byte a texel.</summary>
    public const uint Magic = 0x43415454;
    private readonly GraphicsDevice _device;
    private readonly string _dir;
    private readonly ILog _log;
    private readonly Dictionary<string, Sprite?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rectangle> _regions = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _loose = new();
    private Texture2D? _atlas;

    /// <summary>Resource names under which the finish-shape pieces load the tap-button pictures.</summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["TapButton"] = "circle", ["DeltoidImage"] = "deltoid", ["StarImage"] = "star", ["HeartImage"] = "heart",
        ["TriangleImage"] = "triangle", ["PentagonImage"] = "pentagon", ["HexagonImage"] = "hexagon",
    };

    public Pictures(GraphicsDevice device, string dir, ILog log)
    {
        _device = device;
        _dir = dir;
        _log = log;
        LoadAtlas();
    }

    public Sprite? Get(string name)
    {
        if (_cache.TryGetValue(name, out var s)) return s;
        s = Aliases.TryGetValue(name, out var file) ? Get(file) : _atlas != null && _regions.TryGetValue(name, out var r) ? new Sprite(_atlas, r) : Load(name);
        _cache[name] = s;
        return s;
    }

    /// <summary>One of the renderer's own shapes the atlas holds ("@disk", "@shadow0".., "@white"); none without the atlas.</summary>
    public Sprite? Shape(string key) => _atlas != null && _regions.TryGetValue(key, out var r) ? new Sprite(_atlas, r) : null;

    private void LoadAtlas()
    {
        var path = Path.Combine(_dir, AtlasFile);
        var index = Path.Combine(_dir, IndexFile);
        if (!File.Exists(path) || !File.Exists(index))
        {
            _log.Info($"pictures: {Path.Combine("assets", "pictures", AtlasFile)} is missing; each picture is loaded from its PNG");
            return;
        }
        Texture2D? tex = null;
        try
        {
            foreach (var line in System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllOrThrow(index, BoundedFile.MaxAssetBytes)).Split('\n'))
            {
                var f = line.TrimEnd('\r').Split(' ');
                if (f.Length != 5) continue;
                _regions[f[0]] = new Rectangle(int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture));
            }
            using var file = BoundedFile.OpenRead(path, BoundedFile.MaxAssetBytes);
            using var reader = new BinaryReader(file);
            if (reader.ReadUInt32() != Magic) throw new InvalidDataException("not an atlas file");
            int side = reader.ReadInt32(), levels = reader.ReadInt32();
            if (side <= 0 || side > 8192 || levels < 1) throw new InvalidDataException($"an atlas of {side}² in {levels} levels");
            // Every texel is white coverage: one byte a texel where the driver can spread it over four channels.
            tex = CoverageTexture.Create(_device, side, levels > 1, out var why);
            bool expand = tex == null;
            if (expand) _log.Info($"pictures: one-channel textures unavailable ({why}); the atlas takes four bytes a texel");
            tex ??= new Texture2D(_device, side, side, levels > 1, SurfaceFormat.Color);
            if (tex.LevelCount != levels) throw new InvalidDataException($"{levels} levels where the device makes {tex.LevelCount}");
            // Uploaded in bands through one small buffer: start-up holds no copy of the whole texture.
            const int BandBytes = 1 << 18;
            var band = new byte[BandBytes];
            var wide = expand ? new byte[BandBytes * 4] : null;
            for (int level = 0; level < levels; level++)
            {
                int n = Math.Max(1, side >> level);
                int length = reader.ReadInt32();
                long next = file.Position + length;
                using (var packed = new ZLibStream(new SubStream(file, length), CompressionMode.Decompress))
                {
                    int rowsPerBand = Math.Max(1, BandBytes / n);
                    for (int y = 0; y < n; y += rowsPerBand)
                    {
                        int rows = Math.Min(rowsPerBand, n - y), count = rows * n;
                        packed.ReadExactly(band, 0, count);
                        if (wide == null) tex.SetData(level, new Rectangle(0, y, n, rows), band, 0, count);
                        else
                        {
                            CoverageTexture.Spread(band.AsSpan(0, count), wide);
                            tex.SetData(level, new Rectangle(0, y, n, rows), wide, 0, count * 4);
                        }
                    }
                }
                // The inflater may stop short of the level's last bytes; the next level starts where the length says.
                file.Position = next;
            }
            _atlas = tex;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or OverflowException or ArgumentException or UnauthorizedAccessException)
        {
            tex?.Dispose();
            _regions.Clear();
            _log.Error($"pictures: cannot read {path}: {e.Message}; each picture is loaded from its PNG");
        }
    }

    /// <summary>A read-only window of a given length onto a stream, from where it stands.</summary>
    private sealed class SubStream(Stream inner, long length) : Stream
    {
        private readonly long _length = length;
        private long _left = length;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _length;
        public override long Position { get => _length - _left; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (_left <= 0) return 0;
            int n = inner.Read(buffer, offset, (int)Math.Min(count, _left));
            _left -= n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// A loose picture read and made ready on another core: its premultiplied pixels, a level each; for a white one
    /// (every pixel white at some coverage, as the game's own are) its coverage, a byte a texel, instead.
    /// </summary>
    private sealed record Decoded(byte[][] Levels, int Width, int Height, bool White);

    private readonly Dictionary<string, Task<Decoded>> _decoding = new(StringComparer.Ordinal);
    private readonly HashSet<string> _absent = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading a picture that is not in the atlas on another core, so the frame that first draws it only
    /// uploads it; a picture read by then is uploaded now (a few milliseconds). Whether nothing is left to do for it.
    /// </summary>
    public bool Prefetch(string name)
    {
        if (_cache.ContainsKey(name)) return true;
        if (Aliases.TryGetValue(name, out var file)) return Prefetch(file);
        if (_atlas != null && _regions.ContainsKey(name)) return true;
        if (_decoding.TryGetValue(name, out var task))
        {
            if (!task.IsCompleted) return false;
            Get(name);
            return true;
        }
        if (_absent.Contains(name)) return true;
        var path = Path.Combine(_dir, name + ".png");
        if (!File.Exists(path))
        {
            // Said once when it is drawn; not looked for again meanwhile.
            _absent.Add(name);
            return true;
        }
        _decoding[name] = Task.Run(() => Decode(path));
        return false;
    }

    private Sprite? Load(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Task<Decoded>? ahead = null;
        if (_decoding.Remove(name, out var started)) ahead = started;
        else if (!File.Exists(path))
        {
            _log.Info($"picture '{name}': {Path.Combine("assets", "pictures", name + ".png")} is missing; drawing a plain shape");
            return null;
        }
        try
        {
            var d = ahead != null ? ahead.GetAwaiter().GetResult() : Decode(path);
            // A white picture samples as the atlas does: no other shader for the driver to compile when it first shows.
            var coverage = d.White ? CoverageTexture.Create(_device, d.Width, d.Height, true, out _) : null;
            var tex = coverage ?? new Texture2D(_device, d.Width, d.Height, true, SurfaceFormat.Color);
            int levels = Math.Min(tex.LevelCount, d.Levels.Length);
            for (int level = 0; level < levels; level++)
            {
                var data = d.White && coverage == null ? CoverageTexture.Spread(d.Levels[level]) : d.Levels[level];
                tex.SetData(level, null, data, 0, data.Length);
            }
            _loose.Add(tex);
            return Sprite.Whole(tex);
        }
        catch (Exception e)
        {
            _log.Error($"picture '{name}': cannot load {path}: {e.Message}; drawing a plain shape");
            return null;
        }
    }

    /// <summary>Reads a PNG, premultiplies it and box-filters its mip levels; touches no device, so any core may run it.</summary>
    private static Decoded Decode(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(BoundedFile.ReadAllOrThrow(path, BoundedFile.MaxAssetBytes), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        int w = image.Width, h = image.Height, w0 = w, h0 = h;
        var px = image.Data;
        bool white = true;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a > 0 && (px[i] & px[i + 1] & px[i + 2]) != 255) white = false;
            px[i] = (byte)(px[i] * a / 255);
            px[i + 1] = (byte)(px[i + 1] * a / 255);
            px[i + 2] = (byte)(px[i + 2] * a / 255);
        }
        var levels = new List<byte[]> { px };
        // Box-filtered mip levels keep pictures smooth when they are drawn much smaller than their file.
        while (w > 1 || h > 1)
        {
            (px, w, h) = BoxFilter.Half(px, w, h);
            levels.Add(px);
        }
        if (white)
            for (int l = 0; l < levels.Count; l++) levels[l] = Coverage(levels[l]);
        return new Decoded(levels.ToArray(), w0, h0, white);
    }

    /// <summary>Premultiplied white pixels' coverage: their alpha, which each channel equals.</summary>
    private static byte[] Coverage(byte[] rgba)
    {
        var a = new byte[rgba.Length / 4];
        for (int i = 0; i < a.Length; i++) a[i] = rgba[4 * i + 3];
        return a;
    }

    public void Dispose()
    {
        foreach (var t in _loose) t.Dispose();
        _loose.Clear();
        _atlas?.Dispose();
        _atlas = null;
        _cache.Clear();
        _decoding.Clear();
    }
}
