/*
 * One recorded draw: Mesh indexes Dump.Meshes, and Matrices holds its transforms.
 */
using System.Numerics;
using Raylib_cs;

sealed record DumpDraw(byte Kind, int Mesh, bool TwoSided, bool Unlit, float Emission, Color Color, Matrix4x4[] Matrices);
