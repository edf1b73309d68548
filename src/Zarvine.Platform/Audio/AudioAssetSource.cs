using Zarvine.Platform.Synth;

namespace Zarvine.Platform;

/// <summary>
/// Packaged sounds: song descriptions (.json) played by the synthesiser, sound files (.mp3, .wav), and
/// the built-in one-shot sounds. A folder lists by file name, so "01-..." sorts first.
/// </summary>
public sealed class AudioAssetSource : IAssetSource
{
    static readonly string[] Extensions = { ".json", ".mp3", ".wav" };
    readonly string root;
    readonly Mixer mixer;

    public AudioAssetSource(string root, Mixer mixer)
    {
        this.root = root;
        this.mixer = mixer;
        SoundEffects.Warm();
    }

    public object? Load(string path, Type type)
    {
        if (type != typeof(AudioClip)) return null;
        foreach (var ext in Extensions)
        {
            var file = Path.Combine(root, path + ext);
            if (!File.Exists(file)) continue;
            if (ext != ".json") return mixer.LoadClip(file);
            try
            {
                return SongClips.Load(file);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                // The song keeps its place in the list, silent, so the songs after it keep their numbers.
                mixer.Log.Error($"Audio: bad song description '{file}': {e.Message}; its place in the list stays silent");
                return AudioClip.Silent(TitleOf(path), e.Message, file);
            }
        }
        return SoundEffects.Knows(path) ? SoundEffects.Create(path) : null;
    }

    // "Songs/07-copper-tide" reads "Copper Tide", the title such a file's description gives.
    internal static string TitleOf(string path)
    {
        var name = Path.GetFileName(path).TrimStart('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimStart('-', '_', ' ');
        var words = name.Split(new[] { '-', '_', ' ' }, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++) words[i] = char.ToUpperInvariant(words[i][0]) + words[i][1..];
        return words.Length == 0 ? Path.GetFileName(path) : string.Join(' ', words);
    }

    public IEnumerable<string> List(string folder, Type type)
    {
        if (type != typeof(AudioClip)) yield break;
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir))
            if (Array.IndexOf(Extensions, Path.GetExtension(f).ToLowerInvariant()) >= 0)
                names.Add(Path.GetFileNameWithoutExtension(f));
        foreach (var n in names) yield return folder.TrimEnd('/') + "/" + n;
    }
}
