/// <summary>
/// One mesh's arrays, three floats a position or normal, with null for absent colours or tangents.
/// </summary>
sealed record DumpMesh(int Count, float[] Positions, float[] Normals, byte[]? Colors, float[]? Tangents);
