// Bakes the sample plaza's lightmap: the slab of content/Bundles/scene/title/Plaza.object.json lit by
// the title's sun, with the shadow of the block standing on it and a little darkening where the
// block meets the slab. Run from the repository root: dotnet run content/make-lightmap.cs
// It writes content/Bundles/lightmaps/Plaza-Lightmap.png; keep the sizes below in step with the template.
using System.IO.Compression;
using System.Numerics;

const int Size = 64;
// The slab: the built-in plane scaled to 4 x 3, its texture coordinates running from x = -2 (u = 0)
// to x = 2 and from z = -1.5 (v = 0, the first row) to z = 1.5.
var slab = new Vector2(4, 3);
// The block: a unit cube scaled to 1 x 1.2 x 1 whose centre stands at (0.9, 0.6, 0.4).
var blockMin = new Vector3(0.4f, 0f, -0.1f);
var blockMax = new Vector3(1.4f, 1.2f, 0.9f);
// The title's sun (SunRig/Sun: rotation -50, 35, 0 in degrees; colour #FFF4E0 at 1.1; its ambient).
var sun = Quaternion.CreateFromYawPitchRoll(35 * MathF.PI / 180, -50 * MathF.PI / 180, 0);
var toLight = -Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, sun));
var lightColor = new Vector3(1f, 244 / 255f, 224 / 255f) * 1.1f;
var ambient = new Vector3(0.32f, 0.34f, 0.4f);

var pixels = new byte[Size * Size * 4];
var random = new Random(27);
for (var row = 0; row < Size; row++)
{
    for (var col = 0; col < Size; col++)
    {
        var sum = Vector3.Zero;
        const int Samples = 16;
        for (var s = 0; s < Samples; s++)
        {
            // Jittered inside the texel, and the light's direction a little, for a soft edge.
            var u = (col + (float)random.NextDouble()) / Size;
            var v = (row + (float)random.NextDouble()) / Size;
            var p = new Vector3((u - 0.5f) * slab.X, 0.001f, (v - 0.5f) * slab.Y);
            var jitter = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 0.08f;
            var dir = Vector3.Normalize(toLight + jitter);
            var lit = Hits(p, dir, blockMin, blockMax) ? 0f : MathF.Max(0, dir.Y);
            sum += ambient * Occlusion(p, blockMin, blockMax) + lightColor * lit;
        }
        var c = sum / Samples;
        var i = (row * Size + col) * 4;
        pixels[i] = Byte(c.X);
        pixels[i + 1] = Byte(c.Y);
        pixels[i + 2] = Byte(c.Z);
        pixels[i + 3] = 255;
    }
}
var output = Path.Combine("content", "Bundles", "lightmaps", "Plaza-Lightmap.png");
File.WriteAllBytes(output, Png(Size, Size, pixels));
Console.WriteLine($"wrote {output}");

static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);

// Slab test of a ray against a box.
static bool Hits(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max)
{
    float near = 0, far = float.MaxValue;
    for (var a = 0; a < 3; a++)
    {
        float o = origin[a], d = dir[a], lo = min[a], hi = max[a];
        if (MathF.Abs(d) < 1e-8f)
        {
            if (o < lo || o > hi) return false;
            continue;
        }
        var t0 = (lo - o) / d;
        var t1 = (hi - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        if (near > far) return false;
    }
    return true;
}

// Less sky reaches the slab right beside the block.
static float Occlusion(Vector3 p, Vector3 min, Vector3 max)
{
    var dx = MathF.Max(MathF.Max(min.X - p.X, 0), p.X - max.X);
    var dz = MathF.Max(MathF.Max(min.Z - p.Z, 0), p.Z - max.Z);
    var d = MathF.Sqrt(dx * dx + dz * dz);
    return 1 - 0.55f * MathF.Exp(-d * 4);
}

static byte[] Png(int width, int height, byte[] rgba)
{
    using var raw = new MemoryStream();
    using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        for (var y = 0; y < height; y++)
        {
            z.WriteByte(0);
            z.Write(rgba, y * width * 4, width * 4);
        }
    }
    using var png = new MemoryStream();
    png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    var header = new byte[13];
    BigEndian(header, 0, (uint)width);
    BigEndian(header, 4, (uint)height);
    header[8] = 8;
    header[9] = 6;
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", raw.ToArray());
    Chunk(png, "IEND", []);
    return png.ToArray();
}

static void Chunk(Stream s, string type, byte[] data)
{
    var head = new byte[8];
    BigEndian(head, 0, (uint)data.Length);
    for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
    s.Write(head);
    s.Write(data);
    var crc = 0xFFFFFFFFu;
    foreach (var b in head.AsSpan(4).ToArray().Concat(data))
    {
        crc ^= b;
        for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
    }
    var tail = new byte[4];
    BigEndian(tail, 0, crc ^ 0xFFFFFFFFu);
    s.Write(tail);
}

static void BigEndian(byte[] b, int at, uint v)
{
    b[at] = (byte)(v >> 24);
    b[at + 1] = (byte)(v >> 16);
    b[at + 2] = (byte)(v >> 8);
    b[at + 3] = (byte)v;
}
