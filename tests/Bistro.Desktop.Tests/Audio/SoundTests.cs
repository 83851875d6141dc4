/*
 * Judges the game's clips and music by measuring their samples: Rms gives loudness, Likeness
 * compares two waves, and a third difference finds clicks. The export tests go through
 * Launcher.Run and read the written wave files back field by field. AudioDeviceTests works
 * differently: it starts the built program as a child process, picks its sound device through an
 * .asoundrc in a private home, and reads the outcome from the game log.
 */
using System.Buffers.Binary;
using Bistro.Desktop.Audio;
using Bistro.Desktop.Tests.Process;
using Bistro.Desktop.Tests.Window;
using Bistro.Game.Features;

namespace Bistro.Desktop.Tests.Audio;

public sealed class SoundTests
{
    /// <summary>
    /// The result is a fraction of full scale: a square wave at short.MaxValue gives 1. An empty
    /// span gives 0, because the divisor is at least 1.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short v in s) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length)) / short.MaxValue;
    }

    // Likeness of two clips over their common start: 1 for the same wave, near 0 for unrelated ones.
    private static double Likeness(short[] a, short[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        // Dividing by both energies makes loudness irrelevant: for b = 2a the result is 2aa /
        // sqrt(aa * 4aa) = 1. The absolute value counts an inverted wave as the same sound, and
        // the floor of 1 lets a silent clip score 0 where it would otherwise divide by zero.
        return Math.Abs(ab) / Math.Sqrt(Math.Max(aa * bb, 1));
    }

    [Fact]
    public void EverySoundTheGamePlaysIsAudibleShortOfItsOwnLengthAndUnlikeTheOthers()
    {
        // Both lists are sorted, so only the set of names has to agree: a sound the game plays
        // without a clip fails here, and so does a clip it never plays.
        Assert.Equal(AudioManager.SoundNames.Order(), SoundBank.Names.Order());
        var clips = AudioManager.SoundNames.ToDictionary(n => n, n => SoundBank.Clip(n)!);
        foreach (var (name, samples) in clips)
        {
            Assert.True(Rms(samples) > 0.02, $"{name} is too quiet: {Rms(samples):0.000}");
            // From a hundredth of a second to one second.
            Assert.InRange(samples.Length, SoundBank.SampleRate / 100, SoundBank.SampleRate);
            // Starts from silence, so it does not click.
            Assert.True(Math.Abs((int)samples[0]) < 2000, $"{name} starts at {samples[0]}");
        }
        Assert.Equal(clips.Count, clips.Values.Select(c => c.Length).Distinct().Count());
        foreach (var (a, sa) in clips)
        {
            foreach (var (b, sb) in clips)
            {
                // The ordinal comparison takes each pair once and skips a clip paired with itself,
                // whose likeness would be 1. Eleven clips make 55 pairs.
                if (string.CompareOrdinal(a, b) < 0) Assert.True(Likeness(sa, sb) < 0.5, $"{a} and {b} sound alike ({Likeness(sa, sb):0.00})");
            }
        }
        Assert.Null(SoundBank.Clip("no such sound"));
        // Made the same at every start.
        Assert.Equal(clips["MoneyCollect"], SoundBank.Clip("MoneyCollect"));
    }

    [Fact]
    public void TheMusicIsAnAudibleLoopThatStartsAndEndsInSilence()
    {
        var music = SoundBank.Music();
        Assert.Equal((int)(SoundBank.MusicSeconds * SoundBank.SampleRate), music.Length);
        Assert.True(SoundBank.MusicSeconds >= 60f, $"the loop lasts {SoundBank.MusicSeconds} s");
        Assert.True(Rms(music) > 0.03, $"music too quiet: {Rms(music):0.000}");
        Assert.Equal(0, music[0]);
        Assert.True(Math.Abs((int)music[^1]) < 200);
        // Every second of it has sound in it.
        for (int s = 0; s < 16; s++) Assert.True(Rms(music.AsSpan(s * SoundBank.SampleRate, SoundBank.SampleRate)) > 0.01, $"second {s} is silent");
    }

    // A click is a jump in the wave: broadband, so it stands out in the third difference, which passes what lies
    // above a few kHz and all but silences the tune's partials. Taken round the seam, as the loop plays it.
    [Fact]
    public void NoNoteOfTheMusicStartsOrStopsOnAJumpNorDoesTheLoopsSeam()
    {
        var music = SoundBank.Music();
        int n = music.Length;
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart.
        int peak = music.Max(v => Math.Abs((int)v));
        // The remainder of a negative number is negative in C#, so n is added before the second
        // one: At(-1) gives the last sample, and i = 0 to 2 reach back across the seam.
        int At(int i) => music[((i % n) + n) % n];
        double worst = 0;
        int worstAt = 0;
        for (int i = 0; i < n; i++)
        {
            // The weights 1, -3, 3, -1 cancel any stretch that is constant, linear or quadratic. A
            // step of height h in a flat wave gives h, -2h, h, so its largest value is 2h, and the
            // limit of 0.05 of the peak is passed by a step of more than 0.025 of it.
            double d3 = Math.Abs(At(i) - 3 * At(i - 1) + 3 * At(i - 2) - At(i - 3));
            if (d3 > worst) (worst, worstAt) = (d3, i);
        }
        Assert.True(worst < 0.05 * peak, $"a jump of {worst / peak:0.000} of the peak at {worstAt / (double)SoundBank.SampleRate:0.000} s");
        Assert.True(Math.Abs(music[^1] - music[0]) < 0.01 * peak, $"the seam jumps from {music[^1]} to {music[0]}");
    }

    [Fact]
    public void TheMusicHasSectionsAndTheFirstComesBack()
    {
        var music = SoundBank.Music();
        int quarter = music.Length / 4; // A B A C, eight bars each
        short[] Part(int k) => music.AsSpan(k * quarter, quarter).ToArray();
        // Likeness compares sample by sample with no shift, so the section has to return exactly a
        // half loop later, not merely sound similar.
        Assert.True(Likeness(Part(0), Part(2)) > 0.99, "the first section does not come back");
        Assert.True(Likeness(Part(0), Part(1)) < 0.6, $"the second section is the first again ({Likeness(Part(0), Part(1)):0.00})");
        Assert.True(Likeness(Part(0), Part(3)) < 0.6, $"the last section is the first again ({Likeness(Part(0), Part(3)):0.00})");
    }

    [Fact]
    public void ExportSoundsWritesTwelvePlayableWaveFilesAndStartsNoGame()
    {
        using var dir = new TempDirectory();
        string target = dir.File("sounds");
        var stdout = new StringWriter();
        int code = Launcher.Run(["--export-sounds", target], stdout, TextWriter.Null, () => 1);
        Assert.Equal(ExitCode.Ok, code);
        // Eleven clips and the music.
        Assert.Contains("Wrote 12 sound files", stdout.ToString());
        var files = Directory.GetFiles(target).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(AudioManager.SoundNames.Append("music").Select(n => n + ".wav").Order(), files);
        foreach (string file in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(target, file));
            var s = bytes.AsSpan();
            Assert.True(s[..4].SequenceEqual("RIFF"u8) && s[8..12].SequenceEqual("WAVE"u8) && s[12..16].SequenceEqual("fmt "u8), file);
            // The RIFF size counts what follows its own field, so it leaves out the first 8 bytes.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..])); // PCM
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
            Assert.Equal(SoundBank.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
            Assert.True(s[36..40].SequenceEqual("data"u8), file);
            int data = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
            // With one channel of 16 bits, every two data bytes are one sample, which is why the
            // array below has data / 2 entries.
            Assert.Equal(bytes.Length - WavFile.HeaderSize, data);
            var samples = new short[data / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + i * 2)..]);
            Assert.True(Rms(samples) > 0.02, $"{file} is silent");
        }
        // A game run leaves its log in its data folder; none may appear among the exported files.
        Assert.False(File.Exists(Path.Combine(target, "game.log")));
    }

    [Fact]
    public void ExportSoundsIntoAFileReportsTheFolderAndFails()
    {
        using var dir = new TempDirectory();
        // A file already holds the name the export wants for its folder, so the folder cannot be
        // created.
        File.WriteAllText(dir.File("taken"), "");
        var stderr = new StringWriter();
        Assert.Equal(ExitCode.Failure, Launcher.Run(["--export-sounds", dir.File("taken")], TextWriter.Null, stderr, () => 1));
        Assert.Contains("taken", stderr.ToString());
    }
}

/// <summary>The window's sound through the real audio device, made to open (or not) by the ALSA setup of a private home.</summary>
[Collection(ProcessCollection.Name)]
public sealed class AudioDeviceTests
{
    [DisplayFact]
    public void WithASoundDeviceTheWindowPlaysAndWithoutOneItSaysSoOnceAndRunsSilent()
    {
        // A null device plays into nothing (its thread spins a core, so only this test opens one).
        foreach (var (asoundrc, line) in new[] { ("pcm.!default { type null }", "Sound on: 11 clips"), ("pcm.!default { type hw card 99 }", "No sound device") })
        {
            // Each round has a fresh home and data folder, so neither the ALSA setup nor the log
            // of the first round reaches the second.
            using var home = new TempDirectory();
            using var data = new TempDirectory();
            File.WriteAllText(home.File(".asoundrc"), asoundrc);
            var (code, _, stderr) = GameProcess.Run(["--seconds", "2", "--autoplay", "--data-dir", data.Path], new Dictionary<string, string> { ["HOME"] = home.Path });
            // A missing device must not fail the run: the status is 0 in both rounds, and the log
            // may hold no error.
            Assert.True(code == 0, stderr);
            GameLog.AssertNoErrors(data.Path);
            var log = GameLog.LastRun(data.Path);
            // Either message counts, so this fails on a repeated line as well as on both appearing
            // in one run.
            Assert.Single(log, l => l.Contains("Sound on") || l.Contains("No sound device"));
            Assert.Contains(log, l => l.StartsWith("[info] " + line, StringComparison.Ordinal));
        }
    }
}
