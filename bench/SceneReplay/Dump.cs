/*
 * Loads a draw dump into memory: the camera, the lighting, the shader sources, the meshes, the
 * draws that use them and the sky's four corners. Read takes the stream strictly front to back
 * through the small readers at the end of the class, so the order of its statements is the file's
 * layout, and moving one shifts everything read after it. Draws name their mesh by its index in
 * Meshes, so the order of that list has to stay as read.
 */
using System.Numerics;
using Raylib_cs;

sealed class Dump
{
    public Camera3D View;
    public float Near, Far;
    public Color SkyTop, SkyBottom;
    public Vector3 LightDir, LightColor, Ambient, FogColor, Eye;
    public Vector2 FogRange;
    public readonly List<(string vs, string fs)> Shaders = new();
    public readonly List<DumpMesh> Meshes = new();
    public readonly List<DumpDraw> Draws = new();
    public readonly Vector3[] Sky = new Vector3[4];

    /// <summary>
    /// A mesh of 300 vertices drawn with 20 matrices counts 6,000; the cast makes the product long
    /// before it can overflow an int.
    /// </summary>
    public long Vertices => Draws.Sum(d => (long)Meshes[d.Mesh].Count * d.Matrices.Length);

    public static Dump Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "ZDD2") throw new InvalidDataException($"{path} is not a draw dump");
        var d = new Dump();
        d.View = new Camera3D { Position = V3(r), Target = V3(r), Up = V3(r), FovY = r.ReadSingle(), Projection = CameraProjection.Perspective };
        d.Near = r.ReadSingle(); d.Far = r.ReadSingle();
        d.SkyTop = C(r); d.SkyBottom = C(r);
        d.LightDir = V3(r); d.LightColor = V3(r); d.Ambient = V3(r); d.FogColor = V3(r);
        d.FogRange = new Vector2(r.ReadSingle(), r.ReadSingle()); d.Eye = V3(r);
        int shaders = r.ReadInt32();
        for (int i = 0; i < shaders; i++) d.Shaders.Add((r.ReadString(), r.ReadString()));
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            int n = r.ReadInt32();
            var pos = Floats(r, n * 3);
            var nor = Floats(r, n * 3);
            // A flag byte comes before each optional array, and without it null is kept and no
            // data bytes are consumed.
            var col = r.ReadBoolean() ? r.ReadBytes(n * 4) : null;
            var tan = r.ReadBoolean() ? Floats(r, n * 4) : null;
            d.Meshes.Add(new DumpMesh(n, pos, nor, col, tan));
        }
        int draws = r.ReadInt32();
        for (int i = 0; i < draws; i++)
        {
            byte kind = r.ReadByte(); int mesh = r.ReadInt32(); bool two = r.ReadBoolean(); bool unlit = r.ReadBoolean();
            float em = r.ReadSingle(); var c = C(r);
            var ms = new Matrix4x4[r.ReadInt32()];
            for (int k = 0; k < ms.Length; k++)
            {
                // Sixteen floats fill the matrix row by row, f[0] to f[3] being M11 to M14.
                var f = Floats(r, 16);
                ms[k] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }
            d.Draws.Add(new DumpDraw(kind, mesh, two, unlit, em, c, ms));
        }
        for (int i = 0; i < 4; i++) d.Sky[i] = V3(r);
        return d;
    }

    static float[] Floats(BinaryReader r, int n)
    {
        // BlockCopy counts bytes, not floats.
        var bytes = r.ReadBytes(n * 4);
        var f = new float[n];
        Buffer.BlockCopy(bytes, 0, f, 0, bytes.Length);
        return f;
    }

    static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Color C(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}
