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
/// so a screen's pictures and icons come from one texture and its shapes from another, and draw in few calls. The
/// pictures' texture holds only the levels the window can sample (see <see cref="AtlasLevels"/>). A picture missing
/// from the atlas, or every picture when the atlas cannot be read, is loaded from assets/pictures/{name}.png on first use.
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
    // The atlas from its first level the window can sample; the shapes and the glow in a small texture with every level.
    private Texture2D? _atlas, _sharp;
    private int _level, _coarsest, _side, _fileLevels;
    private bool _expand, _unreadable;
    private Rectangle _block;
    private readonly Dictionary<string, Texture2D> _apart = new(StringComparer.Ordinal);

    /// <summary>Drawn larger than their texels (the motes, a halo behind a prize): kept with every level.</summary>
    private static readonly string[] Larger = ["glow"];

    /// <summary>Resource names under which the finish-shape pieces load the tap-button pictures.</summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["TapButton"] = "circle", ["DeltoidImage"] = "deltoid", ["StarImage"] = "star", ["HeartImage"] = "heart",
        ["TriangleImage"] = "triangle", ["PentagonImage"] = "pentagon", ["HexagonImage"] = "hexagon",
    };

    /// <param name="firstLevel">the finest atlas level the first frames can sample (see <see cref="AtlasLevels"/>)</param>
    public Pictures(GraphicsDevice device, string dir, ILog log, int firstLevel = 0)
    {
        _device = device;
        _dir = dir;
        _log = log;
        LoadAtlas(firstLevel);
    }

    /// <summary>The texture the atlas's pictures come from, or null without one.</summary>
    public Texture2D? Atlas => _atlas;

    /// <summary>The file's level the atlas texture starts at: its texels are that many halvings of the file's.</summary>
    public int Level => _level;

    /// <summary>The coarsest level the atlas texture may start at.</summary>
    public int Coarsest => _coarsest;

    public Sprite? Get(string name)
    {
        if (_cache.TryGetValue(name, out var s)) return s;
        s = Aliases.TryGetValue(name, out var file) ? Get(file) : _atlas != null && _regions.TryGetValue(name, out var r) ? FromAtlas(name, r) : Load(name);
        _cache[name] = s;
        return s;
    }

    private Sprite FromAtlas(string name, Rectangle r) => _apart.TryGetValue(name, out var apart)
        ? new Sprite(apart, new Rectangle(r.Width / 2, r.Height / 2, r.Width, r.Height))
        : new Sprite(_atlas!, new Rectangle(r.X >> _level, r.Y >> _level, r.Width >> _level, r.Height >> _level));

    /// <summary>One of the renderer's own shapes the atlas holds ("@disk", "@shadow0".., "@white"); none without the atlas.</summary>
    public Sprite? Shape(string key)
    {
        if (_atlas == null || !_regions.TryGetValue(key, out var r)) return null;
        return _sharp != null ? new Sprite(_sharp, new Rectangle(r.X - _block.X, r.Y - _block.Y, r.Width, r.Height)) : new Sprite(_atlas, r);
    }

    /// <summary>
    /// Makes the atlas texture start at this level when it starts at a coarser one (a window grown, supersampling
    /// turned on); a coarser one is kept. Whether the texture changed: sprites taken before are then stale.
    /// </summary>
    public bool Reach(int level)
    {
        if (_atlas == null || level >= _level || _unreadable) return false;
        level = Math.Max(0, level);
        var path = Path.Combine(_dir, AtlasFile);
        Texture2D? tex = null;
        try
        {
            using var file = BoundedFile.OpenStreamOrThrow(path, BoundedFile.MaxAssetBytes);
            using (var reader = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true))
                if (reader.ReadUInt32() != Magic || reader.ReadInt32() != _side || reader.ReadInt32() != _fileLevels) throw new InvalidDataException("the atlas file changed while the game ran");
            tex = Read(file, level, sharp: null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or OverflowException or ArgumentException or UnauthorizedAccessException)
        {
            tex?.Dispose();
            // Drawn from the coarser levels meanwhile: a little softer, never missing. Not tried again.
            _log.Error($"pictures: cannot read {path} again for its finer levels: {e.Message}; the pictures stay a little soft");
            _unreadable = true;
            return false;
        }
        // Sprites handed out from the old texture go with it; the next ask makes them from the new one.
        foreach (var (key, sprite) in _cache)
            if (sprite?.Texture == _atlas) _cache.Remove(key);
        _atlas.Dispose();
        _atlas = tex;
        _log.Info($"pictures: the atlas from level {level.ToString(System.Globalization.CultureInfo.InvariantCulture)} now (was {_level.ToString(System.Globalization.CultureInfo.InvariantCulture)}), for a larger drawing");
        _level = level;
        return true;
    }

    private void LoadAtlas(int firstLevel)
    {
        var path = Path.Combine(_dir, AtlasFile);
        var index = Path.Combine(_dir, IndexFile);
        if (!File.Exists(path) || !File.Exists(index))
        {
            _log.Info($"pictures: {Path.Combine("assets", "pictures", AtlasFile)} is missing; each picture is loaded from its PNG");
            return;
        }
        Texture2D? tex = null, sharp = null;
        try
        {
            foreach (var line in System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllOrThrow(index, BoundedFile.MaxAssetBytes)).Split('\n'))
            {
                var f = line.TrimEnd('\r').Split(' ');
                if (f.Length != 5) continue;
                _regions[f[0]] = new Rectangle(int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture));
            }
            using var file = BoundedFile.OpenStreamOrThrow(path, BoundedFile.MaxAssetBytes);
            using (var reader = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                if (reader.ReadUInt32() != Magic) throw new InvalidDataException("not an atlas file");
                _side = reader.ReadInt32();
                _fileLevels = reader.ReadInt32();
            }
            if (_side <= 0 || _side > 8192 || _fileLevels < 1) throw new InvalidDataException($"an atlas of {_side}² in {_fileLevels} levels");
            if (_fileLevels > 1 && (_side & (_side - 1)) == 0 && 1 << (_fileLevels - 1) == _side)
            {
                _block = AtlasLevels.Shapes(_regions, _side);
                if (!_block.IsEmpty)
                {
                    sharp = NewTexture(_block.Width, _block.Height);
                    if (sharp.LevelCount > _fileLevels) throw new InvalidDataException($"the shapes' {sharp.LevelCount} levels are more than the file's {_fileLevels}");
                    foreach (var name in Larger)
                        if (_regions.TryGetValue(name, out var r) && r.Width == r.Height && (r.Width & (r.Width - 1)) == 0)
                            _apart[name] = NewTexture(AtlasLevels.Apart(r.Width).Side, AtlasLevels.Apart(r.Width).Side);
                    // Every picture's place at the first level must be whole texels.
                    var cut = new List<Rectangle>();
                    foreach (var (name, r) in _regions)
                        if (!name.StartsWith('@') && !_apart.ContainsKey(name)) cut.Add(r);
                    _coarsest = AtlasLevels.Coarsest(cut, _fileLevels);
                }
            }
            int first = Math.Clamp(firstLevel, 0, _coarsest);
            tex = Read(file, first, sharp);
            if (_expand) _log.Info("pictures: one-channel textures unavailable; the atlas takes four bytes a texel");
            _atlas = tex;
            _sharp = sharp;
            _level = first;
            if (sharp != null)
                _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"pictures: the atlas from level {first} ({tex.Width}²), its shapes ({sharp.Width}x{sharp.Height}) and {string.Join(", ", _apart.Keys)} at every level"));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or OverflowException or ArgumentException or UnauthorizedAccessException)
        {
            tex?.Dispose();
            sharp?.Dispose();
            foreach (var t in _apart.Values) t.Dispose();
            _apart.Clear();
            _regions.Clear();
            _log.Error($"pictures: cannot read {path}: {e.Message}; each picture is loaded from its PNG");
        }
    }

    /// <summary>A texture for white coverage: one byte a texel where the driver can spread it over four channels.</summary>
    private Texture2D NewTexture(int width, int height)
    {
        var tex = _expand ? null : CoverageTexture.Create(_device, width, height, true, out _);
        if (tex == null) _expand = true;
        return tex ?? new Texture2D(_device, width, height, true, SurfaceFormat.Color);
    }

    /// <summary>
    /// Reads the atlas file's levels (the stream at the first level's length) into a new texture holding the levels
    /// from <paramref name="first"/>, and, when given, the shapes' area into <paramref name="sharp"/> and the pictures
    /// drawn larger than their texels into their own textures, at every level. Uploaded in bands through small buffers: start-up holds no copy of a
    /// whole level, and levels wanted by neither texture are skipped unread.
    /// </summary>
    private Texture2D Read(Stream file, int first, Texture2D? sharp)
    {
        int side = _side >> first;
        var tex = NewTexture(side, side);
        try
        {
            if (tex.LevelCount != _fileLevels - first) throw new InvalidDataException($"{_fileLevels - first} levels where the device makes {tex.LevelCount}");
            // Under the large-object heap's threshold: a band's buffer is short-lived garbage, not a page kept resident.
            const int BandBytes = 1 << 16;
            var band = new byte[BandBytes];
            byte[]? wide = null;
            // The shapes' area and the pictures of their own, a band's rows of them at a time.
            var part = sharp != null ? new byte[BandBytes] : null;
            var reader = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            for (int level = 0; level < _fileLevels; level++)
            {
                int n = Math.Max(1, _side >> level);
                int length = reader.ReadInt32();
                long next = file.Position + length;
                bool own = level >= first, shapes = sharp != null && level < sharp.LevelCount;
                if (!own && !shapes)
                {
                    file.Position = next;
                    continue;
                }
                int bx = _block.X >> level, by = _block.Y >> level, bw = Math.Max(1, _block.Width >> level), bh = Math.Max(1, _block.Height >> level);
                // A picture of its own has a clear frame round it; its texels come with the bands below.
                if (shapes)
                    foreach (var (name, alone) in _apart)
                        if (level < alone.LevelCount) ClearFrame(alone, level, _regions[name].Width, part!, ref wide);
                using (var packed = new ZLibStream(new SubStream(file, length), CompressionMode.Decompress))
                {
                    int rowsPerBand = Math.Max(1, BandBytes / n);
                    // Past the shapes' area and not wanted for the texture: the rest of the level is not inflated.
                    int last = by + bh;
                    if (sharp != null) foreach (var name in _apart.Keys) last = Math.Max(last, (_regions[name].Bottom + (1 << level) - 1) >> level);
                    last = own ? n : Math.Min(n, last);
                    for (int y = 0; y < last; y += rowsPerBand)
                    {
                        int rows = Math.Min(rowsPerBand, n - y), count = rows * n;
                        packed.ReadExactly(band, 0, count);
                        if (own) Put(tex, level - first, new Rectangle(0, y, n, rows), band, count, ref wide);
                        if (!shapes) continue;
                        int y0 = Math.Max(y, by), y1 = Math.Min(y + rows, by + bh);
                        if (y1 > y0)
                        {
                            for (int row = y0; row < y1; row++) Buffer.BlockCopy(band, (row - y) * n + bx, part!, (row - y0) * bw, bw);
                            Put(sharp!, level, new Rectangle(0, y0 - by, bw, y1 - y0), part!, (y1 - y0) * bw, ref wide);
                        }
                        foreach (var (name, alone) in _apart)
                        {
                            var r = _regions[name];
                            int s = r.Width >> level, rx = r.X >> level, ry = r.Y >> level, at = (r.Width / 2) >> level;
                            if (level >= alone.LevelCount || s < 1) continue;
                            int m0 = Math.Max(y, ry), m1 = Math.Min(y + rows, ry + s);
                            if (m1 <= m0) continue;
                            for (int row = m0; row < m1; row++) Buffer.BlockCopy(band, (row - y) * n + rx, part!, (row - m0) * s, s);
                            Put(alone, level, new Rectangle(at, m0 - ry + at, s, m1 - m0), part!, (m1 - m0) * s, ref wide);
                        }
                    }
                }
                // The inflater may stop short of the level's last bytes; the next level starts where the length says.
                file.Position = next;
            }
            return tex;
        }
        catch
        {
            tex.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Clears a level of a picture of its own round where its region goes (all of it when the region is under a
    /// texel there), through the band buffer: no buffer of a whole level is made.
    /// </summary>
    private void ClearFrame(Texture2D alone, int level, int regionSide, byte[] buffer, ref byte[]? wide)
    {
        int n2 = Math.Max(1, alone.Width >> level), s = regionSide >> level, at = (regionSide / 2) >> level;
        Array.Clear(buffer);
        if (s < 1)
        {
            Clear(alone, level, new Rectangle(0, 0, n2, n2), buffer, ref wide);
            return;
        }
        Clear(alone, level, new Rectangle(0, 0, n2, at), buffer, ref wide);
        Clear(alone, level, new Rectangle(0, at + s, n2, n2 - at - s), buffer, ref wide);
        Clear(alone, level, new Rectangle(0, at, at, s), buffer, ref wide);
        Clear(alone, level, new Rectangle(at + s, at, n2 - at - s, s), buffer, ref wide);
    }

    private void Clear(Texture2D tex, int level, Rectangle area, byte[] zeros, ref byte[]? wide)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        int rows = Math.Max(1, zeros.Length / area.Width);
        for (int y = area.Y; y < area.Bottom; y += rows)
        {
            int h = Math.Min(rows, area.Bottom - y);
            Put(tex, level, new Rectangle(area.X, y, area.Width, h), zeros, area.Width * h, ref wide);
        }
    }

    private void Put(Texture2D tex, int level, Rectangle area, byte[] data, int count, ref byte[]? wide)
    {
        if (!_expand)
        {
            tex.SetData(level, area, data, 0, count);
            return;
        }
        if (wide == null || wide.Length < count * 4) wide = new byte[Math.Max(count, 1 << 16) * 4];
        CoverageTexture.Spread(data.AsSpan(0, count), wide);
        tex.SetData(level, area, wide, 0, count * 4);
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
    internal sealed record Decoded(byte[][] Levels, int Width, int Height, bool White);

    private readonly Dictionary<string, Task<Decoded>> _decoding = new(StringComparer.Ordinal);
    private readonly HashSet<string> _absent = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading a picture that is not in the atlas on another core, so the frame that first draws it only
    /// uploads it; a picture read by then is uploaded now (a few milliseconds). Whether nothing is left to do for it.
    /// </summary>
    public bool Prefetch(string name)
    {
        if (Aliases.TryGetValue(name, out var file)) return Prefetch(file);
        if (_cache.ContainsKey(name)) return true;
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

    /// <summary>
    /// Reads a PNG, premultiplies it and box-filters its mip levels; touches no device, so any core may run it. The
    /// decoder's pixels stay in its own native buffer, freed here: a white picture (the ring, 512²) goes straight to
    /// one byte a texel, and its four-byte copies are never garbage the collector keeps resident through the start.
    /// </summary>
    internal static Decoded Decode(string path) => WithPixels(path, static (px, w, h) =>
    {
        int w0 = w, h0 = h, n = w * h * 4;
        bool white = true;
        for (int i = 0; i < n; i += 4)
        {
            int a = px[i + 3];
            if (a > 0 && (px[i] & px[i + 1] & px[i + 2]) != 255) white = false;
            px[i] = (byte)(px[i] * a / 255);
            px[i + 1] = (byte)(px[i + 1] * a / 255);
            px[i + 2] = (byte)(px[i + 2] * a / 255);
        }
        // Premultiplied white is its alpha in every channel, and channels are halved apart: the coverage's levels
        // are the alpha of the RGBA levels.
        int channels = white ? 1 : 4;
        var top = new byte[w * h * channels];
        if (white)
            for (int i = 0; i < top.Length; i++) top[i] = px[4 * i + 3];
        else
            px[..n].CopyTo(top);
        var levels = new List<byte[]> { top };
        // Box-filtered mip levels keep pictures smooth when they are drawn much smaller than their file.
        while (w > 1 || h > 1)
        {
            (top, w, h) = BoxFilter.Half(top, w, h, channels);
            levels.Add(top);
        }
        return new Decoded(levels.ToArray(), w0, h0, white);
    });

    internal delegate T PixelsUse<T>(Span<byte> rgba, int width, int height);

    /// <summary>
    /// Decodes a PNG to RGBA in the decoder's own native buffer, hands it over, and frees it: only what the caller
    /// makes of it lands on the managed heap, where nothing is collected through the start.
    /// </summary>
    internal static unsafe T WithPixels<T>(string path, PixelsUse<T> use)
    {
        var file = BoundedFile.ReadAllOrThrow(path, BoundedFile.MaxAssetBytes);
        int w, h, comp;
        byte* px;
        using (var stream = new MemoryStream(file, writable: false))
            px = StbImageSharp.StbImage.stbi__load_and_postprocess_8bit(new StbImageSharp.StbImage.stbi__context(stream), &w, &h, &comp,
                (int)StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (px == null) throw new InvalidDataException(StbImageSharp.StbImage.stbi__g_failure_reason ?? "not a picture");
        try
        {
            return use(new Span<byte>(px, w * h * 4), w, h);
        }
        finally
        {
            // The decoder's buffers come from Marshal.AllocHGlobal (its own ImageResult frees them alike).
            System.Runtime.InteropServices.Marshal.FreeHGlobal((IntPtr)px);
        }
    }

    public void Dispose()
    {
        foreach (var t in _loose) t.Dispose();
        _loose.Clear();
        _atlas?.Dispose();
        _atlas = null;
        _sharp?.Dispose();
        _sharp = null;
        foreach (var t in _apart.Values) t.Dispose();
        _apart.Clear();
        _cache.Clear();
        _decoding.Clear();
    }
}
