using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// Sphere points rasterised on the job workers into one picture of the view: each pixel a word holding the
/// nearest point's depth (high 24 bits) and where in that point's square the pixel lies (low 8 bits, 16 × 16
/// cells), so a shader can light it. The software GL spends about a microsecond on every point it draws; here a
/// point costs its few pixels. Rows count from the bottom, as GL's window coordinates do; the pixels covered are
/// those a GL point of the same size covers, with the round outline of the point shader. Only rows
/// <see cref="FirstRow"/> .. <see cref="EndRow"/> − 1 hold anything; within them <see cref="Bands"/> gives
/// the drawn rectangle of each band of rows.
/// </summary>
sealed unsafe class PointSplat : IDisposable
{
    public const uint Empty = uint.MaxValue;
    /// <summary>Rows in a band, more when the picture is taller than <see cref="MaxBands"/> of them.</summary>
    public const int BandRows = 32;
    const int MaxBands = 120;
    const byte Tall = 255, Clipped = 254;
    /// <summary>Cells across a point's square in the low byte: its column, then 16 × its row (counted downwards).</summary>
    public const int Cells = 16;

    const uint FarthestDepth = 0xFF_FFFE;

    /// <summary>A band's drawn columns and rows, ends excluded; empty when <see cref="X0"/> ≥ <see cref="X1"/>.</summary>
    public struct Band
    {
        public int X0, X1, Y0, Y1;
        public readonly bool IsEmpty => X0 >= X1;
    }

    /// <summary>The frame's points in window space, one array a field.</summary>
    struct Points
    {
        public float* X, Y, Size;
        public uint* Depth;
        public byte* Code;
    }

    uint* _pixels;
    Points _points;
    Band[] _bands = [];
    int _capacity, _bandRows = BandRows;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int FirstRow { get; private set; }
    public int EndRow { get; private set; }

    public ReadOnlySpan<uint> Pixels => new(_pixels, Width * Height);
    public ReadOnlySpan<Band> Bands => _bands;
    public uint* Start => _pixels;

    /// <summary>
    /// Splats <paramref name="count"/> points, every x, then every y, then every z in
    /// <paramref name="coordinates"/>, through <paramref name="mvp"/> (column vectors) into a
    /// <paramref name="width"/> × <paramref name="height"/> picture; <paramref name="pointScale"/> is the
    /// diameter in pixels at a clip w of 1, and a point is never under one pixel.
    /// </summary>
    public void Draw(ReadOnlySpan<float> coordinates, int count, in Matrix4x4 mvp, float pointScale, int width, int height)
    {
        if (coordinates.Length < 3 * count) throw new ArgumentException($"{coordinates.Length} coordinates for {count} points");
        Resize(width, height);
        Reserve(count);
        // Whole vectors of codes: the ones past the last point are never drawn.
        int codes = (count + 31) & ~31;
        new Span<byte>(_points.Code + count, codes - count).Fill(Clipped);
        fixed (float* c = coordinates)
        {
            var project = new ProjectJob(c, count, mvp, pointScale, width, height, _bandRows, _points);
            if (count > 0) ParallelFor.Run(project, count, ProjectJob.Batch);
        }
        fixed (Band* bands = _bands)
        {
            var raster = new RasterJob(_pixels, width, height, _bandRows, codes, _points, bands);
            ParallelFor.Run(raster, _bands.Length, 1);
        }
        FirstRow = Height;
        EndRow = 0;
        foreach (ref readonly var b in _bands.AsSpan())
        {
            if (b.IsEmpty) continue;
            FirstRow = Math.Min(FirstRow, b.Y0);
            EndRow = Math.Max(EndRow, b.Y1);
        }
    }

    void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        NativeMemory.AlignedFree(_pixels);
        _pixels = (uint*)NativeMemory.AlignedAlloc((nuint)width * (nuint)height * sizeof(uint), 64);
        new Span<uint>(_pixels, width * height).Fill(Empty);
        (Width, Height) = (width, height);
        _bandRows = Math.Max(BandRows, (height + MaxBands - 1) / MaxBands);
        _bands = new Band[(height + _bandRows - 1) / _bandRows];
    }

    void Reserve(int count)
    {
        int rounded = (count + 31) & ~31;
        if (rounded <= _capacity) return;
        FreePoints();
        _capacity = Math.Max(rounded, _capacity * 2);
        nuint bytes = (nuint)_capacity * sizeof(float);
        _points.X = (float*)NativeMemory.AlignedAlloc(bytes, 32);
        _points.Y = (float*)NativeMemory.AlignedAlloc(bytes, 32);
        _points.Size = (float*)NativeMemory.AlignedAlloc(bytes, 32);
        _points.Depth = (uint*)NativeMemory.AlignedAlloc(bytes, 32);
        _points.Code = (byte*)NativeMemory.AlignedAlloc((nuint)_capacity, 32);
    }

    void FreePoints()
    {
        NativeMemory.AlignedFree(_points.X);
        NativeMemory.AlignedFree(_points.Y);
        NativeMemory.AlignedFree(_points.Size);
        NativeMemory.AlignedFree(_points.Depth);
        NativeMemory.AlignedFree(_points.Code);
        _points = default;
    }

    public void Dispose()
    {
        FreePoints();
        NativeMemory.AlignedFree(_pixels);
        _pixels = null;
        _capacity = 0;
        (Width, Height) = (0, 0);
    }

    /// <summary>
    /// Each point's window position, diameter, depth word and bands: <c>2b</c> when all its rows are in band b,
    /// <c>2b + 1</c> when they reach into band b + 1, <see cref="Tall"/> when they reach further, <see cref="Clipped"/>
    /// when GL would not draw it or it lies off the picture.
    /// </summary>
    readonly struct ProjectJob : IJobParallelFor
    {
        public const int Batch = 4096;

        readonly float* _cx, _cy, _cz, _x, _y, _size;
        readonly uint* _depth;
        readonly byte* _code;
        readonly Matrix4x4 _m;
        readonly float _scale, _halfWidth, _halfHeight;
        readonly int _width, _height, _bandRows;

        public ProjectJob(float* c, int count, in Matrix4x4 mvp, float scale, int width, int height, int bandRows, in Points points)
        {
            _cx = c;
            _cy = c + count;
            _cz = c + 2 * count;
            (_m, _scale, _halfWidth, _halfHeight) = (mvp, scale, width * 0.5f, height * 0.5f);
            (_width, _height, _bandRows) = (width, height, bandRows);
            _x = points.X;
            _y = points.Y;
            _size = points.Size;
            _depth = points.Depth;
            _code = points.Code;
        }

        public void Execute(int i)
        {
            float px = _cx[i], py = _cy[i], pz = _cz[i];
            float w = _m.M41 * px + _m.M42 * py + _m.M43 * pz + _m.M44;
            float z = _m.M31 * px + _m.M32 * py + _m.M33 * pz + _m.M34;
            // Outside the near and far planes (or not a number), as GL clips a point by its centre.
            if (!(w > 0f && z >= -w && z <= w))
            {
                _code[i] = Clipped;
                return;
            }
            float inverse = 1f / w;
            float x = ((_m.M11 * px + _m.M12 * py + _m.M13 * pz + _m.M14) * inverse + 1f) * _halfWidth;
            float y = ((_m.M21 * px + _m.M22 * py + _m.M23 * pz + _m.M24) * inverse + 1f) * _halfHeight;
            float size = MathF.Max(_scale * inverse, 1f), h = size * 0.5f;
            // The pixels whose centres lie in [centre − s/2, centre + s/2), as GL rasterises a point; compared
            // as floats first, so that a point far off the picture cannot overflow the conversion.
            float left = x - h - 0.5f, bottom = y - h - 0.5f;
            if (!(left + size > -1f && left < _width && bottom + size > -1f && bottom < _height))
            {
                _code[i] = Clipped;
                return;
            }
            int c0 = Math.Max(0, (int)MathF.Ceiling(left)), c1 = Math.Min(_width, (int)MathF.Ceiling(left + size));
            int r0 = Math.Max(0, (int)MathF.Ceiling(bottom)), r1 = Math.Min(_height, (int)MathF.Ceiling(bottom + size));
            if (c0 >= c1 || r0 >= r1)
            {
                _code[i] = Clipped;
                return;
            }
            int first = r0 / _bandRows, last = (r1 - 1) / _bandRows;
            _code[i] = last == first ? (byte)(2 * first) : last == first + 1 ? (byte)(2 * first + 1) : Tall;
            _x[i] = x;
            _y[i] = y;
            _size[i] = size;
            _depth[i] = Math.Min((uint)((z * inverse * 0.5f + 0.5f) * 16_777_215f), FarthestDepth) << 8;
        }
    }

    /// <summary>One band of rows: clears what it drew last frame, then draws every point that reaches it.</summary>
    readonly struct RasterJob : IJobParallelFor
    {
        readonly uint* _pixels, _depth;
        readonly float* _x, _y, _size;
        readonly byte* _code;
        readonly Band* _bands;
        readonly int _width, _height, _bandRows, _codes;

        public RasterJob(uint* pixels, int width, int height, int bandRows, int codes, in Points points, Band* bands)
        {
            _pixels = pixels;
            (_width, _height, _bandRows, _codes) = (width, height, bandRows, codes);
            _x = points.X;
            _y = points.Y;
            _size = points.Size;
            _depth = points.Depth;
            _code = points.Code;
            _bands = bands;
        }

        public void Execute(int band)
        {
            int y0 = band * _bandRows, y1 = Math.Min(_height, y0 + _bandRows);
            ref Band drawn = ref _bands[band];
            if (!drawn.IsEmpty)
                for (int row = drawn.Y0; row < drawn.Y1; row++)
                    new Span<uint>(_pixels + row * _width + drawn.X0, drawn.X1 - drawn.X0).Fill(Empty);
            var box = new Band { X0 = _width, X1 = 0, Y0 = y1, Y1 = y0 };
            // This band's codes are 2b − 1 (from the band below), 2b and 2b + 1: one unsigned compare after a shift.
            Vector256<byte> shift = Vector256.Create((byte)(2 * band - 1)), two = Vector256.Create((byte)2), tall = Vector256.Create(Tall);
            for (int i = 0; i < _codes; i += 32)
            {
                Vector256<byte> code = Vector256.Load(_code + i);
                uint hits = (Vector256.LessThanOrEqual(code - shift, two) | Vector256.Equals(code, tall)).ExtractMostSignificantBits();
                while (hits != 0)
                {
                    int k = i + System.Numerics.BitOperations.TrailingZeroCount(hits);
                    hits &= hits - 1;
                    Point(k, y0, y1, ref box);
                }
            }
            drawn = box;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        void Point(int k, int y0, int y1, ref Band box)
        {
            float x = _x[k], y = _y[k], s = _size[k], h = s * 0.5f;
            int c0 = Math.Max(0, (int)MathF.Ceiling(x - h - 0.5f)), c1 = Math.Min(_width, (int)MathF.Ceiling(x + h - 0.5f));
            int r0 = Math.Max(y0, (int)MathF.Ceiling(y - h - 0.5f)), r1 = Math.Min(y1, (int)MathF.Ceiling(y + h - 0.5f));
            if (r0 >= r1) return;
            float toCell = 2f / s;
            uint depth = _depth[k];
            for (int row = r0; row < r1; row++)
            {
                // The square's coordinates run −1 .. 1, rightwards and downwards.
                float qy = (y - (row + 0.5f)) * toCell;
                uint* line = _pixels + row * _width;
                for (int col = c0; col < c1; col++)
                {
                    float qx = (col + 0.5f - x) * toCell;
                    if (qx * qx + qy * qy > 1f) continue;
                    uint cell = (uint)Math.Clamp((int)((qy + 1f) * (Cells / 2)), 0, Cells - 1) * Cells
                        + (uint)Math.Clamp((int)((qx + 1f) * (Cells / 2)), 0, Cells - 1);
                    uint word = depth | cell;
                    if (word < line[col]) line[col] = word;
                }
            }
            // The point's square: a few pixels more than its disc to clear and draw.
            box.X0 = Math.Min(box.X0, c0);
            box.X1 = Math.Max(box.X1, c1);
            box.Y0 = Math.Min(box.Y0, r0);
            box.Y1 = Math.Max(box.Y1, r1);
        }
    }
}
