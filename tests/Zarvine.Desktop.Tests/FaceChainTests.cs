using Zarvine.Desktop.Rendering;

namespace Zarvine.Desktop.Tests;

public class FaceChainTests
{
    static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "assets", "Font");

    static FaceFile Face(string name) => FaceChain.Load(Path.Combine(FontDir, name)) ?? throw new FileNotFoundException(name);

    [Theory]
    // The game's face has Latin, Latin Extended, Greek and Cyrillic of its own.
    [InlineData("Comfortaa-Bold.ttf", 'A', 'Ł', 'Ω', 'Ж')]
    [InlineData("fallback/DejaVuSans-Bold.ttf", 'A', 'Ա', 'ℵ', 'ʃ')]
    public void FaceFilesReadTheirCharacterMaps(string file, char a, char b, char c, char d)
    {
        var f = Face(file);
        foreach (var ch in new[] { a, b, c, d }) Assert.True(f.Has(ch), $"{file} lacks U+{(int)ch:X4}");
        Assert.False(f.Has('中'));
        Assert.False(f.Has(0x20000));
        Assert.True(f.Bold);
        Assert.False(Face("Comfortaa-Regular.ttf").Bold);
    }

    [Fact]
    public void LettersComeFromTheFirstFaceThatHasThemAndTheSystemIsAskedOncePerFile()
    {
        var asked = new List<int>();
        var chain = new FaceChain(Face("Comfortaa-Regular.ttf"), Path.Combine(FontDir, "fallback"), (code, bold) =>
        {
            asked.Add(code);
            Assert.False(bold);
            // The system answers with a file that lacks the letter, as a best match may.
            return Path.Combine(FontDir, "Comfortaa-Bold.ttf");
        });
        Assert.EndsWith("Comfortaa-Regular.ttf", chain.Pick('Я')!.Path);
        // Armenian is not in the game's face: the bundled fallback of the same weight draws it.
        Assert.EndsWith("DejaVuSans.ttf", chain.Pick('Ա')!.Path);
        Assert.Empty(asked);
        // No face has it: the system is asked, its answer is kept, and the letter gets no face (a box).
        Assert.Null(chain.Pick('中'));
        Assert.Null(chain.Pick('文'));
        Assert.Equal(new[] { (int)'中', '文' }, asked);
        Assert.Equal(3, chain.Faces.Count);
    }

    [Fact]
    public void ADamagedOrForeignFileHasNoLetters()
    {
        var dir = Directory.CreateTempSubdirectory("zarvine-face");
        try
        {
            var cut = Path.Combine(dir.FullName, "cut.ttf");
            File.WriteAllBytes(cut, File.ReadAllBytes(Path.Combine(FontDir, "Comfortaa-Bold.ttf")).AsSpan(0, 600).ToArray());
            Assert.False(FaceChain.Load(cut)!.Has('A'));
            var type1 = Path.Combine(dir.FullName, "face.pfb");
            File.WriteAllBytes(type1, new byte[64]);
            Assert.Null(FaceChain.Load(type1));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
