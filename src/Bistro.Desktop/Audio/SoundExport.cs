using Bistro.Game.Features;

namespace Bistro.Desktop.Audio;

/// <summary>Writes every sound of the game and the music loop as WAV files, to check and listen to them.</summary>
internal static class SoundExport
{
    /// <summary>The file names written: one per sound name, and the music loop.</summary>
    public static IEnumerable<string> FileNames => SoundBank.Names.Append(AudioManager.MusicName).Select(n => n + ".wav");

    /// <returns>The files written, in order.</returns>
    public static IReadOnlyList<string> Write(string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (string name in SoundBank.Names) written.Add(WriteOne(directory, name, SoundBank.Clip(name)!));
        written.Add(WriteOne(directory, AudioManager.MusicName, SoundBank.Music()));
        return written;
    }

    private static string WriteOne(string directory, string name, short[] samples)
    {
        string path = Path.Combine(directory, name + ".wav");
        File.WriteAllBytes(path, WavFile.Encode(samples, SoundBank.SampleRate));
        return path;
    }
}
